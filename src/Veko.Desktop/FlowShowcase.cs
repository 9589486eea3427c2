using System.Collections;
using System.Numerics;
using Brennow.Service;
using Engine;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;
using Engine.Video;
using Tellun;
using Veko.Service;
using Veko.LocalServer.State;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Desktop;

/// <summary>
/// "--flow-demo NAME": the game starts as usual and, once the title is ready, shows one screen of the
/// scene flow and says so on the console ("[showcase] NAME shown"): "movie" (the opening movie,
/// held at a frame from its middle), "options" (the options modal), "tiles" (a tile list),
/// "challenges" (the player logs in, skipping the opening movie, and goes from the park to the
/// challenge scene, whose list opens on its first tab), "menu" (the park menu, opened once the
/// player has logged in and entered the park), "status" (logged in, the park menu's status entry
/// opens the status sheet), "shop" (from that sheet, its coin button opens the coin shop) or "takeover"
/// (the menu's take-over entry, then a password issued and shown masked), "park" (logged in without
/// the opening movie, the park with its buttons), "attraction" (the same with friends met and the
/// attraction's tutorial done, for a play from the park's attraction button) or "bun" (logged in, a toy put on the park's first rest,
/// a bun given as the bun selection would: free, or paid in pkpk while the free one rests; friends come as the server decides)
/// , "bun-leave" (the same, and the friends that came stay only a few seconds, so their leave is seen),
/// "bun-select" (the same park, and the bun button tapped: the bun selection opens over it)
/// or "robots" (the same park before the bun, the guide robots standing at home to be tapped);
/// the toy screens are in <see cref="ToyShowcase"/>, the sparkles in <see cref="SparkleShowcase"/>.
/// </summary>
public sealed class FlowShowcase : Behaviour
{
    public static readonly IReadOnlyList<string> Names = ["movie", "options", "tiles", "challenges", "challenge-complete", "menu", "status", "shop", "takeover", "park", "attraction", "bun", "bun-leave", "bun-select", "robots", .. FriendShowcase.Names, .. TalkShowcase.Names, .. ToyShowcase.Names, .. AreaShowcase.Names, .. SparkleShowcase.Names];

    /// <summary>The in-process server, when the game plays against one ("challenge-complete" clears a challenge on it).</summary>
    public static Veko.LocalServer.LocalGameServer? LocalServer { get; set; }
    public const string TilesScene = "ShowcaseTiles";
    public const string BackdropScene = "ShowcaseBackdrop";

    public string showcase = "";

    /// <summary>Sets the showcase up beside the game's start; returns the scene to start with.</summary>
    public static string Install(string name)
    {
        SceneManager.Register(TilesScene, _ => BuildTiles());
        SceneManager.Register(BackdropScene, _ => BuildBackdrop());
        var go = new GameObject("FlowShowcase__");
        DontDestroyOnLoad(go);
        go.AddComponent<FlowShowcase>().showcase = name;
        return name == "tiles" ? TilesScene : nameof(Scene.Splash);
    }

    protected override void Start() => StartRoutine(Run());

    private readonly List<long> arrived = new();

    /// <summary>
    /// The friends that just came leave again: those on screen a few seconds from now by their own timer, those not
    /// shown at once through the park's leave queue; no more arrivals hold them back.
    /// </summary>
    private void LeaveSoon()
    {
        const int StaySeconds = 6;
        LocalServer?.Players.Update(Veko.Service.API.DataCache.User!.playerid, p => p.ArrivalSchedule.Clear());
        var shown = SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Veko.Main.FriendController>()).ToList();
        foreach (long id in arrived.Distinct())
        {
            if (shown.Any(f => f.friendId == id))
            {
                Publisher.Publish(Veko.Main.FriendController.UpdateLeaveAtTopic, id, Veko.Service.API.DataCache.ServerNowDate().AddSeconds(StaySeconds));
                continue;
            }
            var leaving = new GameObject("LeavingFriend" + id).AddComponent<Veko.Main.FriendController>();
            (leaving.friendId, leaving.friendLeaveAt) = ((int)id, DateTime.MaxValue);
            Publisher.Publish(Veko.Main.MainSceneController.FriendLeaveTopic, leaving);
        }
        Console.WriteLine($"[showcase] the friends leave ({arrived.Count}, {shown.Count} shown)");
        arrived.Clear();
    }

    private IEnumerator Run()
    {
        if (showcase == "tiles")
        {
            yield return null;
            yield return null;
            Console.WriteLine("[showcase] tiles shown");
            yield break;
        }
        while (GameObject.Find("Controller")?.GetComponent<TitleSceneController>() is not { step: "tap" }) yield return null;
        // Every showcase's player has finished the park tutorial by its first login (on this device and on the server),
        // and with it, as a new player does, the attraction tutorial's talks in the park and the menu.
        this.Subscribe<Brennow.Service.API.APIBase>(Brennow.Service.Topic.API.Request.Start, api =>
        {
            if (api is not Veko.Service.API.UserLogin) return;
            SettingsStore.SetInt(TitleSceneController.TutorialClearKey, 1);
            if (SettingsStore.GetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, 0) == 0)
                SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.MainMenuNaviFinished);
            SettingsStore.Save();
            LocalServer?.Players.Update(Veko.Service.API.DataCache.UserId, p => p.TutorialArrivalGiven = true);
        });
        if (SparkleShowcase.Names.Contains(showcase))
        {
            yield return SparkleShowcase.Run(this);
            yield break;
        }
        if (AreaShowcase.Names.Contains(showcase))
        {
            yield return AreaShowcase.Run(this);
            yield break;
        }
        if (FriendShowcase.Names.Contains(showcase))
        {
            yield return FriendShowcase.Run(this, showcase);
            yield break;
        }
        if (showcase == "menu")
        {
            // The park stand-in has no menu button yet: once the player is in the park, its menu opens as the button would.
            while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
            yield return null;
            ModalService.ShutDown();
            ModalService.StartUp();
            this.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Menu, (object?)null);
            Console.WriteLine("[showcase] menu shown");
            yield break;
        }
        if (showcase == "challenges")
        {
            var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
            title.skipOpeningMovie = true;
            title.OnTap();
            while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
            yield return new WaitRealSeconds(0.5f);
            this.Publish("Scene.Request.Change", Scene.Challenge);
            while (ChallengeList() is not { modalOn: true, currentTab: 0 }) yield return null;
            yield return new WaitRealSeconds(0.3f);
            Console.WriteLine("[showcase] challenges shown");
            yield break;
        }
        if (showcase is "bun" or "bun-leave" or "bun-select" or "robots")
        {
            var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
            title.skipOpeningMovie = true;
            title.OnTap();
            while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
            // The toy placement is not here yet: a toy is put on the server and the park entered again.
            LocalServer?.Players.Update(Veko.Service.API.DataCache.User!.playerid, p =>
            {
                // The ball (one spot) on the first rest, beside the starting park's toy.
                p.Toys[1] = Math.Max(1, p.Toys.GetValueOrDefault(1));
                var rest = p.Rests.FirstOrDefault(r => r.AreaId == p.LastAccessedAreaId && r.RestNo == 1);
                if (rest is null) p.Rests.Add(rest = new PlayerRest { AreaId = p.LastAccessedAreaId, RestNo = 1 });
                if (rest.ToyId == 0) (rest.ToyId, rest.Spots) = (1, [new PlayerSpot { SpotNo = 1 }]);
                // A free spot, and only the coming bun's timings.
                foreach (var spot in rest.Spots) spot.FriendId = 0;
                p.ArrivalSchedule.Clear();
            });
            int entered = 0;
            this.Subscribe(Veko.Main.MainSceneController.InitializedTopic, () => entered++);
            this.Subscribe<Veko.Service.API.Model.TavomanCastResult?>(Veko.Main.FriendAppearCheckServiceInstance.ResultTopic,
                r => Console.WriteLine($"[showcase] bun friend arriving ({r?.friend_appear_count ?? 0})"));
            this.Publish("Scene.Request.Change", Scene.Main);
            while (entered == 0) yield return null;
            yield return new WaitRealSeconds(0.5f);
            if (showcase == "bun-select")
            {
                // The park of a player met this session may not have asked for its area yet: the showcase asks, so the button sees the toys.
                var user = Veko.Service.API.DataCache.User!;
                yield return Veko.Service.API.ApiUtil.RequestAsync<Veko.Service.API.Area>(new Dictionary<string, object?> { ["playerid"] = user.playerid, ["area_id"] = user.last_accessed_area_id }, null);
                // The modal service drops a request while it is busy: the button is tapped again until the selection opens.
                var button = GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup/TavomanButton")!.GetComponent<Button>()!;
                while (GameContext.GetModalStackPeek() != Modal.TavomanSelect || ModalService.instance!.triggered)
                {
                    if (GameContext.CheckGamePhaseScreenTapOk() && !ModalService.instance!.triggered && GameContext.GetModalStackPeek() is null) button.onClick.Invoke();
                    yield return new WaitRealSeconds(1f);
                }
                Console.WriteLine("[showcase] bun-select shown");
                yield break;
            }
            if (showcase == "robots")
            {
                Console.WriteLine("[showcase] guide robots standing");
                yield break;
            }
            // The free bun while it may be given, else a red one paid in pkpk.
            bool blue = Veko.Service.API.DataCache.User?.CanUseTavomanBlue() ?? true;
            this.Publish(Veko.Main.MainSceneController.TavomanDistributeTopic, blue ? Veko.Main.TavomanDistributeType.Free : Veko.Main.TavomanDistributeType.Pkpk);
            Console.WriteLine("[showcase] bun given");
            if (showcase == "bun-leave")
            {
                this.Subscribe<Veko.Service.API.Model.TavomanCastResult?>(Veko.Main.FriendAppearCheckServiceInstance.ResultTopic,
                    r => arrived.AddRange(r?.friend_appear.Select(f => f.friend_id) ?? []));
                this.Subscribe(Veko.Main.TavomanCastResultProcessor.ResultEndTopic, LeaveSoon);
            }
            yield break;
        }
        if (showcase == "challenge-complete")
        {
            var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
            title.skipOpeningMovie = true;
            title.OnTap();
            while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
            yield return new WaitRealSeconds(0.5f);
            // The park's presenters are not here yet: a general challenge is cleared on the server and its completion shown as they would.
            LocalServer?.Players.Update(Veko.Service.API.DataCache.User!.playerid, p =>
            {
                Veko.LocalServer.Challenges.ChallengeTracker.StartToday(p.Challenges, DateTimeOffset.UtcNow);
                if (!p.Challenges.CommonCleared.Contains(1)) p.Challenges.CommonCleared.Add(1);
            });
            ModalService.ShutDown();
            ModalService.StartUp();
            var completion = new Veko.Service.API.Model.ChallengeComplete(new Dictionary<string, object?> { ["event"] = "challenge-clear", ["id"] = 1L });
            this.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.ChallengeComplete, (object?)completion);
            ChallengeCompleteModal? modal = null;
            while ((modal = ModalService.instance?.store.GetValueOrDefault(Modal.ChallengeComplete) as ChallengeCompleteModal) is null) yield return null;
            yield return new WaitRealSeconds(0.5f);
            Console.WriteLine("[showcase] challenge-complete shown");
            yield return new WaitRealSeconds(2f);
            modal.PlayMovieReward();
            while (modal && !(modal.panelMovieReward?.activeSelf ?? false)) yield return null;
            Console.WriteLine("[showcase] challenge-complete bonus shown");
            yield break;
        }
        if (showcase is "park" or "attraction")
        {
            bool initialized = false;
            this.Subscribe(Veko.Main.MainSceneController.InitializedTopic, () => initialized = true);
            var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
            title.skipOpeningMovie = true;
            title.OnTap();
            while (!initialized) yield return null;
            yield return new WaitRealSeconds(1f);
            if (showcase == "attraction")
            {
                // Friends the player has met, and the attraction's tutorial behind them: the screens show as a returning player sees them.
                FriendShowcase.Seed();
                GameContext.attractionTutorialFinished = true;
                SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.StartMainNaviFinished);
            }
            Console.WriteLine($"[showcase] {showcase} shown");
            yield break;
        }
        if (TalkShowcase.Names.Contains(showcase))
        {
            yield return TalkShowcase.Run(this);
            yield break;
        }
        if (ToyShowcase.Names.Contains(showcase))
        {
            yield return ToyShowcase.Run(this, showcase, LocalServer);
            yield break;
        }
        if (showcase is "status" or "shop" or "takeover")
        {
            var title = GameObject.Find("Controller")!.GetComponent<TitleSceneController>()!;
            title.skipOpeningMovie = true;
            title.OnTap();
            while (SceneService.nowScene != nameof(Scene.Main)) yield return null;
            yield return new WaitRealSeconds(0.5f);
            this.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Menu, (object?)null);
            while (Opened<MenuModal>(Modal.Menu) is not { } menu || ModalService.instance!.triggered) yield return null;
            yield return new WaitRealSeconds(0.5f);
            if (showcase == "takeover")
            {
                Opened<MenuModal>(Modal.Menu)!.GetComponentInChildren<TakeOverButton>(true)!.Tap();
                while (Opened<TakeOverModal>(Modal.TakeOver) is not { } issue || ModalService.instance!.triggered) yield return null;
                yield return new WaitRealSeconds(0.5f);
                Opened<TakeOverModal>(Modal.TakeOver)!.Request();
                while (Opened<TakeOverPasswordModal>(Modal.TakeOverPassword) is null || ModalService.instance!.triggered) yield return null;
                yield return new WaitRealSeconds(0.5f);
                Console.WriteLine("[showcase] takeover shown");
                yield break;
            }
            Opened<MenuModal>(Modal.Menu)!.GetComponentInChildren<UserStatusButton>(true)!.Tap();
            while (Opened<UserStatusModal>(Modal.UserStatus) is not { modalOn: true }) yield return null;
            yield return new WaitRealSeconds(0.5f);
            if (showcase == "shop")
            {
                Opened<UserStatusModal>(Modal.UserStatus)!.GetComponentInChildren<ShopCoinButton>(true)!.Tap();
                while (Opened<ShopCoinModal>(Modal.ShopCoin) is not { modalOn: true }) yield return null;
                yield return new WaitRealSeconds(0.5f);
            }
            Console.WriteLine($"[showcase] {showcase} shown");
            yield break;
        }
        if (showcase == "options")
        {
            // Modals draw through the camera, under overlay canvases such as the title's: open it over a plain backdrop.
            yield return SceneManager.LoadSceneAsync(BackdropScene);
            ModalService.ShutDown();
            ModalService.StartUp();
            this.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Option, (object?)null);
            while (GameContext.modalStack is not { Count: > 0 } || ModalService.instance!.triggered) yield return null;
            Console.WriteLine("[showcase] options shown");
            yield break;
        }
        this.Publish("Scene.Request.Change", Scene.OpeningMovie);
        VideoPlayer? player = null;
        while (player is not { frame: >= 10 })
        {
            player = SceneService.nowScene == nameof(Scene.OpeningMovie) ? FindPlayer() : null;
            yield return null;
        }
        player.Pause();
        Console.WriteLine("[showcase] movie shown");
    }

    internal static T? Opened<T>(string path) where T : ModalBase =>
        ModalService.instance?.store.GetValueOrDefault(path) as T;

    private static ChallengeModal? ChallengeList() =>
        ModalService.instance?.store.GetValueOrDefault("ChallengeModal") as ChallengeModal;

    private static VideoPlayer? FindPlayer() => GameObject.Find("VideoCamera/UI/Video")?.GetComponent<VideoPlayer>();

    /// <summary>The local server's friends table: each friend's icon picture and name.</summary>
    private static (string Picture, string Name)[] Friends() =>
        MasterFixture.Build(DateTimeOffset.UtcNow)["friends"]!.AsArray()
            .Select(f => ($"friend_icon_{(long)f!["id"]!:D9}", (string)f["name"]!))
            .ToArray();

    private static void BuildBackdrop()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = new Color32(222, 238, 214, 255);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("UI", typeof(RectTransform));
        var c = canvas.AddComponent<Canvas>();
        c.renderMode = RenderMode.ScreenSpaceCamera;
        c.worldCamera = camera;
        var label = Node(canvas.transform, "Park", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(0, 90));
        Label(label, "パーク", 56, new ColorF(0.19f, 0.31f, 0.19f, 1));
    }

    /// <summary>A scroll view over a tile list of friends, as the archives lay it out.</summary>
    private static void BuildTiles()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().backgroundColor = new Color32(244, 236, 220, 255);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("UI", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var title = Node(canvas.transform, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(0, 80));
        Label(title, "フレンズ図鑑", 44, new ColorF(0.52f, 0.25f, 0.22f, 1));
        var view = Node(canvas.transform, "Scroll", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(-60, -200));
        view.gameObject.AddComponent<Image>().color = new ColorF(1, 0.97f, 0.9f, 1);
        view.gameObject.AddComponent<Mask>();
        var content = Node(view, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 220));
        var cell = Node(content, "Cell", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(690, 230));
        for (int j = 0; j < TileListInitializer.TilesPerRow; j++)
        {
            var tile = Node(cell, j.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(15 + j * 225, -10), new Vector2(210, 210));
            tile.gameObject.AddComponent<Image>().color = new ColorF(0.9f, 0.84f, 0.74f, 1);
            var picture = Node(tile, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(150, 150));
            picture.gameObject.AddComponent<Image>();
            var name = Node(tile, "Name", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(0, 40));
            Label(name, "", 24, new ColorF(0.3f, 0.2f, 0.15f, 1));
        }
        content.gameObject.SetActive(false);
        content.gameObject.AddComponent<ShowcaseTileList>().SetupDataList(Friends());
        content.gameObject.AddComponent<VekoRecycleScroll>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        content.gameObject.SetActive(true);
    }

    private static RectTransform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    private static void Label(RectTransform node, string text, float size, ColorF color)
    {
        var t = node.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        t.raycastTarget = false;
    }
}
