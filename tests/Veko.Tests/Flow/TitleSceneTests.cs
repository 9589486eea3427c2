using System.Reflection;
using System.Text.Json.Nodes;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Veko.LocalServer.Faults;
using Veko.Service;
using Veko.Service.API;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Flow;

public sealed class TitleSceneTests
{
    /// <summary>Runs the new player from the tap through the terms to the opening-movie request.</summary>
    internal static string WalkNewPlayer(StartupWorld world)
    {
        world.RunToTitleReady();
        var title = world.Title!;
        Assert.True(title.tapToTerm!.activeSelf);
        Assert.False(title.tapToMain!.activeSelf);
        world.Host.Click(375, 900);  // anywhere on the title
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "terms open");
        Assert.Equal(0, world.Topics.Of("API.Request.Start").Count(e => e.Arg1 is UserRegister));

        var terms = (TermsModal)ModalService.instance!.store[Modal.Terms];
        Assert.False(terms.button!.interactable);
        terms.toggle!.isOn = true;
        Assert.True(terms.button.interactable);
        terms.button.onClick.Invoke();
        world.RunUntil(() => world.Topics.Count("Scene.Request.Change") == 2, 20, "opening movie requested");
        return terms.urlTerms;
    }

    /// <summary>At the first start the terms stand clear of the title's take-over button, where it rests once moved in.</summary>
    [Fact]
    public async Task The_first_starts_terms_keep_clear_of_the_take_over_button()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToTitleReady();
        world.Host.Advance(1);
        world.Host.Click(375, 900);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "terms open");
        world.Host.Advance(1);

        var panel = Corners((RectTransform)ModalService.instance!.store[Modal.Terms].transform.Find("Panel")!);
        var button = Corners((RectTransform)GameObject.Find("TitleCanvas/Panel/TakeOverInputButton")!.transform);
        float gap = Math.Max(Math.Max(button.Left - panel.Right, panel.Left - button.Right), Math.Max(button.Bottom - panel.Top, panel.Bottom - button.Top));
        Assert.True(gap >= 8, $"the terms panel {panel} stands {gap} from the take-over button {button}");
    }

    /// <summary>A placed rectangle's edges on the canvas (y up).</summary>
    private static (float Left, float Bottom, float Right, float Top) Corners(RectTransform rt)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rt.GetCanvasCorners(c);
        return (Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y));
    }

    [Fact]
    public async Task A_new_player_accepts_the_terms_is_registered_and_is_sent_to_the_opening_movie()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient(() => SettingsStore.SetInt("TutorialClear", 1));
        string termsAddress = WalkNewPlayer(world);

        var trace = world.Topics.Topics().Where(t => t is "Modal.Request.Open" or "Title.Request.TermsEnd" or "Modal.Request.Close"
            or "Veko.API.Response.UserRegister" or "Adjust.Notice.AdjustEvent" or "Scene.Request.Change" or "AndroidBackButton.Notice.OnOff").ToList();
        // The back key is on while the terms are open (it may close them) and off again for the registration.
        Assert.Equal(["Scene.Request.Change", "AndroidBackButton.Notice.OnOff", "Modal.Request.Open", "AndroidBackButton.Notice.OnOff", "Title.Request.TermsEnd",
            "Modal.Request.Close", "AndroidBackButton.Notice.OnOff", "Veko.API.Response.UserRegister", "Adjust.Notice.AdjustEvent", "Scene.Request.Change"], trace);
        Assert.Equal([false, true, false], world.Topics.Of("AndroidBackButton.Notice.OnOff").Select(e => (bool)e.Arg1!));
        Assert.Equal(Modal.Terms, world.Topics.Of("Modal.Request.Open").Single().Arg1);
        Assert.Equal(Scene.OpeningMovie, world.Topics.Of("Scene.Request.Change").Last().Arg1);
        Assert.Equal(AdjustManager.VekoEvent.AppInstallOnce, world.Topics.Of("Adjust.Notice.AdjustEvent").Single().Arg1);
        Assert.True(DataCache.HasUserId());
        Assert.Equal(0, SettingsStore.GetInt("TutorialClear", 1));  // the stored progress of another player is gone
        Assert.Equal(0, world.Topics.Of("API.Request.Start").Count(e => e.Arg1 is UserLogin));
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(world.Server.BaseAddress + "webview/tos.do?_date=") + "[0-9]{10}$", termsAddress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_terms_closed_by_their_back_button_or_the_back_key_return_to_the_title_and_a_tap_opens_them_again(bool key)
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToTitleReady();
        world.Host.Click(375, 900);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "terms open");
        var terms = (TermsModal)ModalService.instance!.store[Modal.Terms];
        world.Host.Advance(1);
        if (key) world.Host.PressKey(Engine.Input.KeyCode.Escape);
        else terms.backButton!.onClick.Invoke();
        world.RunUntil(() => world.Title!.step == "tap" && !ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "back at the title");
        Assert.False(DataCache.HasUserId());
        Assert.Equal(0, world.Topics.Of("API.Request.Start").Count(e => e.Arg1 is UserRegister));
        Assert.DoesNotContain(world.Topics.Of("Modal.Request.Open"), e => Equals(e.Arg1, Modal.ApplicationQuit));

        world.Host.Advance(1);
        world.Host.Click(375, 900);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Terms) && !ModalService.instance.triggered, 10, "terms open again");
        var again = (TermsModal)ModalService.instance!.store[Modal.Terms];
        again.toggle!.isOn = true;
        again.button!.onClick.Invoke();
        world.RunUntil(() => world.Topics.Count("Scene.Request.Change") == 2, 20, "opening movie requested");
        Assert.True(DataCache.HasUserId());
    }

    [Fact]
    public async Task After_a_cache_clear_that_left_its_modals_open_the_title_asks_to_quit_on_back()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToTitleReady();
        // The clear is confirmed from the options, two modals deep; the game starts again from the splash.
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.Open, Modal.Option, (object?)null);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.Option) && !ModalService.instance.triggered, 10, "options open");
        Tellun.Publisher.Publish(Veko.Service.Topic.Modal.Request.OpenToOverlap, Modal.CacheClear, (object?)null);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CacheClear) && !ModalService.instance.triggered, 10, "cache clear open");
        ModalService.instance!.store[Modal.CacheClear].GetComponentInChildren<CacheClearBeExecutedButton>(true)!.Confirm();
        world.RunUntil(() => world.Title is null, 10, "title left");
        world.RunToTitleReady();
        world.Host.Advance(1);

        world.Host.PressKey(Engine.Input.KeyCode.Escape);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.ApplicationQuit) && !ModalService.instance.triggered, 5, "quit asked");
    }

#if VEKO_DEBUG
    [Fact]
    public async Task Back_on_the_server_chooser_leaves_nothing_chosen_so_the_chooser_asks_again()
    {
        await using var world = await StartupWorld.StartAsync();
        // The first start on a data folder: no server chosen yet.
        world.StartClient(() => SettingsStore.SetString(Config.URL.kLastSelectDomain, ""));
        world.RunUntil(() => ModalService.instance?.store.ContainsKey(Modal.ApiServerSelect) == true && !ModalService.instance.triggered, 20, "chooser open");
        // As after the debug menu's 接続先を選びなおす: the back key is on from the title before.
        AndroidBackButtonService.StartUp();
        world.Host.Advance(1);
        world.Host.PressKey(Engine.Input.KeyCode.Escape);
        world.RunUntil(() => world.Topics.Count("Modal.Notice.Closed") == 1, 5, "chooser closed");
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.ApiServerSelect) && !ModalService.instance.triggered, 5, "chooser again");
        Assert.Empty(world.Topics.Of("API.Request.Start"));

        var chooser = ModalService.instance!.store[Modal.ApiServerSelect];
        world.Host.Advance(1);
        chooser.transform.Find("Panel/Scroll View/Viewport/Content/Row" + Config.URL.kLocalServerIndex + "/Button")!.GetComponent<Button>()!.onClick.Invoke();
        world.RunToTitleReady();
        Assert.Equal(0, world.Topics.Count("API.Error.Other"));
    }
#endif

    [Fact]
    public async Task A_known_player_logs_in_loads_every_master_table_in_answer_order_prepares_and_asks_for_the_park()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        WalkNewPlayer(world);

        world.StartClient();
        var probe = new GameObject("MasterProbe").AddComponent<MasterProbe>();
        Engine.Object.DontDestroyOnLoad(probe.gameObject);
        world.RunToTitleReady();
        Assert.True(world.Title!.tapToMain!.activeSelf);
        world.Title.OnTap();
        world.RunUntil(() => SceneManager.GetActiveScene().name == nameof(Scene.Main), 30, "park scene");

        var login = (Dictionary<string, object?>)world.Topics.Of("Veko.API.Response.UserLogin").Single().Arg1!;
        var answerOrder = ((Dictionary<string, object?>)login["masters"]!).Keys.Where(MasterProbe.Known).ToList();
        Assert.Equal(MasterProbe.Count, answerOrder.Count);
        Assert.Equal(answerOrder, probe.Loaded.Select(l => l.Table));
        var gaps = probe.Loaded.Zip(probe.Loaded.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 0.09, 0.2));

        var trace = world.Topics.Topics().SkipWhile(t => t != "AndroidBackButton.Notice.OnOff")
            .Where(t => t is "AndroidBackButton.Notice.OnOff" or "Veko.API.Response.UserLogin" or "BackGroundFrame.Request.DepthFront"
                or "Adjust.Notice.AdjustEvent" or "Audio.Request.BGM.FadeOut" or "LocalPushNotification.Request.InitializeSetting" or "Scene.Request.Change")
            .ToList();
        Assert.Equal(["AndroidBackButton.Notice.OnOff", "Veko.API.Response.UserLogin", "BackGroundFrame.Request.DepthFront", "Adjust.Notice.AdjustEvent",
            "Audio.Request.BGM.FadeOut", "LocalPushNotification.Request.InitializeSetting", "Scene.Request.Change", "BackGroundFrame.Request.DepthFront",
            "Adjust.Notice.AdjustEvent"], trace);
        // The last is the park's own, made as its scene is built.
        Assert.Equal(AdjustManager.VekoEvent.AppLoginMainDaily, world.Topics.Of("Adjust.Notice.AdjustEvent").Last().Arg1);
        Assert.Equal(Scene.Main, world.Topics.Of("Scene.Request.Change").Last().Arg1);
        Assert.Empty(world.Topics.Of("Modal.Request.Open"));

        // The guide robots' manager is made once and kept across the scene change.
        Assert.Equal(Veko.Main.RoManager.ObjectName, Veko.Main.RoManager.instance!.gameObject.name);
        Assert.True(Veko.Main.RoManager.instance.gameObject.activeInHierarchy);
        Assert.Empty(DataCache.masters);
        Assert.Equal(string.Join(",", Master.Area.PublishedListAllGenerations.Select(a => a.id)), SettingsStore.GetString(TitleBgExchanger.AreaIdsKey, "-"));
        Assert.NotEmpty(Master.Area.PublishedListAllGenerations);
        Assert.Equal(GameContext.TP.BeforeStart, GameContext.tutorialProgress);
        Assert.Equal((int)GameContext.Atp.MainMenuNaviFinished, SettingsStore.GetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, 0));
        Assert.True(GameContext.offerWallOn);  // the local server offers the wall
        Assert.True(TapjoyOfferWallService.isAlive);
        Assert.Equal(GameContext.RoVoice.Ro3, GameContext.roVoice);
        Assert.True(GameContext.localPushTavomanBlueMaxWaitTimeInSeconds > 0);
        Assert.NotNull(GameObject.Find("Controller")?.GetComponent<Veko.Main.MainSceneController>());
    }

    [Fact]
    public async Task A_login_answer_without_the_player_record_is_reported_and_ends_in_the_unrecoverable_error()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        WalkNewPlayer(world);
        world.StartClient();
        world.RunToTitleReady();
        world.Server.Faults.Arm(ServerFault.Rewrite(answer => ((JsonObject)answer["datas"]!).Remove("user"), "api/user_login"));
        world.Title!.OnTap();
        world.RunUntil(() => world.Topics.Count("API.Error.Unrecoverable") > 0, 20, "unrecoverable error");
        world.RunUntil(() => world.Server.Context.ClientReports.Snapshot().Any(r => r.Message.Contains("player record")), 10, "client report");

        Assert.Equal("no player record", world.Title.step);
        world.Host.Advance(1);
        Assert.Equal(nameof(Scene.Title), SceneManager.GetActiveScene().name);
        Assert.Equal(0, world.Topics.Count("LocalPushNotification.Request.InitializeSetting"));
    }

    [Trait("Build", "Differs")]
    [Fact]
    public async Task A_player_with_experience_has_finished_the_tutorial_whatever_the_stored_flag_says()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        WalkNewPlayer(world);
        world.Server.Players.Update(DataCache.UserId, p => p.Exp = 5);
        world.StartClient(() => SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, 100));
        world.RunToTitleReady();
        Assert.Equal(0, SettingsStore.GetInt(TitleSceneController.TutorialClearKey, -1));
        world.Title!.OnTap();
        world.RunUntil(() => world.Topics.Of("Scene.Request.Change").Any(e => Equals(e.Arg1, Scene.Main)), 30, "park requested");

        Assert.Equal(GameContext.TP.Finished, GameContext.tutorialProgress);
        Assert.Equal(100, SettingsStore.GetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, 0));  // kept: the tutorial is over
        Assert.True(GameContext.attractionTutorialFinished);
    }

#if VEKO_DEBUG
    [Trait("Build", "Differs")]
    [Fact]
    public async Task The_development_skip_registers_and_logs_in_without_terms_or_movie()
    {
        await using var world = await StartupWorld.StartAsync();
        world.StartClient();
        world.RunToTitleReady();
        world.Title!.skipButtonDevObj!.GetComponent<Button>()!.onClick.Invoke();
        world.RunUntil(() => world.Topics.Of("Scene.Request.Change").Count() == 2, 30, "park requested");

        Assert.Equal(Scene.Main, world.Topics.Of("Scene.Request.Change").Last().Arg1);
        Assert.Equal(0, world.Topics.Count("Modal.Request.Open"));
        Assert.Equal(["UserRegister", "UserLogin"], world.Topics.Of("API.Request.Start").Select(e => e.Arg1!.GetType().Name).Skip(1));
    }
#endif

    /// <summary>Watches every master table the client knows and notes when each is replaced, in frame time.</summary>
    private sealed class MasterProbe : Behaviour
    {
        private static readonly Dictionary<string, PropertyInfo> Lists = typeof(Master.Area).Assembly.GetTypes()
            .Where(t => t.Namespace == "Master" && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition().Name.StartsWith("Holder", StringComparison.Ordinal)
                && t.GetField("TableName", BindingFlags.Public | BindingFlags.Static) is not null)
            .ToDictionary(t => (string)t.GetField("TableName")!.GetValue(null)!, t => t.BaseType!.GetProperty("List", BindingFlags.Public | BindingFlags.Static)!);

        private readonly Dictionary<string, object?> seen = Lists.ToDictionary(l => l.Key, l => l.Value.GetValue(null));

        public static int Count => Lists.Count;

        public static bool Known(string table) => Lists.ContainsKey(table);

        public List<(string Table, double At)> Loaded { get; } = new();

        protected override void Update()
        {
            foreach (var (table, list) in Lists)
            {
                object? now = list.GetValue(null);
                if (ReferenceEquals(now, seen[table])) continue;
                seen[table] = now;
                Loaded.Add((table, Time.realtimeSinceStartupAsDouble));
            }
        }
    }
}
