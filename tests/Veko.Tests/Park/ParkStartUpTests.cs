/*
 * Takes a registered player from the title into the park against a local server, and checks the
 * order of the start-up's notices and the state it leaves. KnownPlayerInPark is the common way in,
 * also for other park tests: it seeds the server's record, sets the client's settings, taps the
 * title and runs frames until the park is ready. The tests then compare the recorded topics, cut
 * down to StepTopics, and read scene objects and GameContext. Topic counts add up over a world's
 * whole life, so a test that enters the park again waits for a count above the earlier one.
 */
using Engine;
using Engine.Rendering;
using Engine.SceneManagement;
using Engine.UI;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.State;
using Veko.Main;
using Veko.Service.API;
using Veko.Tests.Flow;
using Veko.UI;
using Scene = Brennow.Settings.Scene;

namespace Veko.Tests.Park;

public sealed class ParkStartUpTests
{
    /// <summary>
    /// Used only as a filter, so the order here does not matter. Topics outside the list can come
    /// between the steps without breaking a trace, while a listed one that is not expected, such as
    /// the cast result, makes an exact comparison fail.
    /// </summary>
    private static readonly string[] StepTopics =
    [
        "Adjust.Notice.AdjustEvent", "Main.Notice.UserCurrentStatusAreaUpdate", "Main.Request.HideUI", "Veko.API.Response.Area",
        "Main.Notice.AreaBackGroundDrawFinished", "Main.Notice.AreaToyDrawFinished", "Main.Request.HabitoryLoadTapEffect",
        "Main.Notice.AreaPocobotDrawFinished", "Main.Notice.AreaFriendDrawFinished", "Main.Request.UpdateAndDrawAllAppearingSparkles",
        "BackGroundFrame.Request.DepthZero", "BackGroundFrame.Request.DepthBack", "Main.Notice.TavomanCastResult",
        "FriendAppearCheck.Request.Start", "AndroidBackButton.Notice.OnOff", "Main.Notice.Initialized",
    ];

    /// <summary>A registered player who has finished the tutorial, run from the title into the park.</summary>
    internal static async Task<StartupWorld> KnownPlayerInPark(long areaId = 1, Engine.Hosting.VirtualClock? clock = null,
        BundleContent? bundles = null, Action<PlayerRecord>? onServer = null, Veko.LocalServer.ServerRules? rules = null, Func<bool>? ready = null)
    {
        // The caller owns the returned world and disposes it, as the tests do with await using.
        var world = await StartupWorld.StartAsync(clock, bundles, rules);
        world.SeedPlayer(p =>
        {
            p.LastAccessedAreaId = areaId;
            // Past the tutorial on the server too: its first friend has come.
            p.TutorialArrivalGiven = true;
            // Runs last, so a test can override the defaults set above as well as add rests or
            // toys.
            onServer?.Invoke(p);
        });
        world.StartClient(() =>
        {
            // The client keeps its own record of the tutorial, so it is set here beside the
            // server's flag.
            SettingsStore.SetInt("TutorialClear", 1);
            // The attraction tutorial's park talk has been seen.
            SettingsStore.SetInt(GameContext.PLAYERPREFS_ATTRACTION_TUTORIAL_PROGRESS, (int)GameContext.Atp.HabitoryNaviFinished);
            // Kept for failure messages. The lock guards the list against messages logged from
            // several threads at once, and each stack trace is cut to 1500 characters.
            Engine.Log.MessageReceived += (m, st, t) => { lock (log) log.Add(t + ": " + m + " " + st[..Math.Min(st.Length, 1500)]); };
        });
        world.RunToTitleReady();
        world.Title!.OnTap();
        // Without a condition from the caller, both the initialized notice and the shown buttons
        // are awaited. A caller passes its own to stop earlier, for example while a start-up
        // dialog is still open and the park is not yet initialized.
        try
        {
            // Ready once its buttons are shown: the start-up ends by bringing them.
            world.RunUntil(ready ?? (() => world.Topics.Count(MainSceneController.InitializedTopic) > 0 && world.Topics.Count(NeighbourTopics.ShowUIFinished) > 0),
                40, "park initialized");
        }
        catch (TimeoutException e)
        {
            // A bare timeout would not tell where the start-up stopped, so the last 40 topics and
            // the log's tail are added to the message.
            throw new TimeoutException(e.Message + "; last topics: " + string.Join(", ", world.Topics.Topics().TakeLast(40)) + "; log: " + string.Join(" | ", LogTail()));
        }
        return world;
    }

    /// <summary>
    /// Static, so it gathers the messages of every world started through KnownPlayerInPark.
    /// </summary>
    private static readonly List<string> log = new();

    /// <summary>
    /// Each entry begins with its log type, so the prefix test drops the Info entries before the
    /// last five are taken.
    /// </summary>
    private static IEnumerable<string> LogTail() => log.Where(l => !l.StartsWith("Info")).TakeLast(5);

    /// <summary>
    /// Cuts away what was published before the park's start-up: first up to the first scene change
    /// or adjust event, then up to the area status notice. The result therefore starts with that
    /// notice, and an adjust event ahead of it is not in the trace.
    /// </summary>
    private static List<string> Trace(StartupWorld world) =>
        world.Topics.Topics().SkipWhile(t => t != "Scene.Notice.ChangeCompleted" && t != "Adjust.Notice.AdjustEvent")
            .SkipWhile(t => t != "Main.Notice.UserCurrentStatusAreaUpdate").Where(StepTopics.Contains).ToList();

    [Fact]
    public async Task The_first_entry_refreshes_the_area_before_drawing_and_ends_with_the_back_key_and_the_initialized_notice()
    {
        await using var world = await KnownPlayerInPark();

        Assert.Equal(
        [
            "Main.Notice.UserCurrentStatusAreaUpdate", "Main.Request.HideUI", "Veko.API.Response.Area",
            "Main.Notice.AreaBackGroundDrawFinished", "Main.Notice.AreaToyDrawFinished", "Main.Request.HabitoryLoadTapEffect",
            "Main.Notice.AreaPocobotDrawFinished", "Main.Notice.AreaFriendDrawFinished", "Main.Request.UpdateAndDrawAllAppearingSparkles",
            // The answer carries no events: the frame goes back, no cast result is presented.
            "BackGroundFrame.Request.DepthBack",
            "FriendAppearCheck.Request.Start", "AndroidBackButton.Notice.OnOff", "Main.Notice.Initialized",
        ], Trace(world));
        // The notice carries on or off as its argument; the last one must leave the back key
        // switched on.
        Assert.Equal(true, world.Topics.Of("AndroidBackButton.Notice.OnOff").Last().Arg1);
        Assert.Empty(world.Topics.Of("Main.Notice.TavomanCastResult"));
        Assert.True(GameContext.firstApiAreaCallFinished);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);

        // The area picture, its layers and the camera range came from the area's bundle.
        Assert.True(GameObject.Find("Area/View/Sky") is not null, string.Join(" | ", LogTail()));
        // The sky layer scrolls with its own component, while the main layer must have none.
        Assert.NotNull(GameObject.Find("Area/View/Sky")!.GetComponent<AreaLayerScrollX>());
        Assert.Null(GameObject.Find("Area/View/Main")!.GetComponent<AreaLayerScrollX>());
        Assert.True(GameObject.Find("Area/View/Sky/Cloud1")!.GetComponent<ObjectScrollX>()!.moveOk);
        var handler = GameObject.Find("UI Canvas/Panel/CameraHandler")!.GetComponent<AreaCameraHandler>()!;
        // The bounds work out as 1780 * 0.15 = 267 and 1780 * 0.39 = 694.2, compared to two
        // decimals.
        Assert.Equal(1780 * 0.15f, handler.minOrthographicSize, 2);
        Assert.Equal(1780 * 0.39f, handler.maxOrthographicSize, 2);
        Assert.Equal("さばんなエリア", GameObject.Find(MainSceneController.AreaNamePath)!.GetComponent<Engine.UI.Text>()!.text);
    }

    [Fact]
    public async Task A_download_bar_shown_in_the_park_leaves_it_free_to_interrupt_the_player_once_gone()
    {
        await using var world = await KnownPlayerInPark();
        // The park has to be idle first, so that the refusal checked below can only come from the
        // bar.
        world.RunUntil(GameContext.InterruptAreaEventIsOk, 10, "park idle");

        // As the background factory does while a bundle comes over the network.
        Tellun.Publisher.Publish("BackGroundFrame.Request.ProgressBarOn", 0.4f);
        world.Host.Step();
        Assert.False(GameContext.InterruptAreaEventIsOk());
        Tellun.Publisher.Publish("BackGroundFrame.Request.ProgressBarOn", 1f);
        world.Host.Step();
        Tellun.Publisher.Publish("BackGroundFrame.Request.ProgressBarOff");
        world.Host.Step();

        Assert.False(GameContext.backGroundFrameOn);
        Assert.True(GameContext.InterruptAreaEventIsOk());
    }

    [Fact]
    public async Task A_re_entry_draws_from_the_cache_first_and_refreshes_after_the_drawing()
    {
        await using var world = await KnownPlayerInPark();
        // Marks where the first entry's topics end, so that the trace below holds only the second
        // entry.
        int before = world.Topics.Topics().Count;
        world.Host.Step();
        Tellun.Publisher.Publish("Scene.Request.Change", Scene.Main);
        // The first entry already brought the count to 1, so only a value above 1 shows that the
        // second has finished.
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > 1, 40, "park initialized again");

        var trace = world.Topics.Topics().Skip(before).Where(StepTopics.Contains).ToList();
        int friends = trace.IndexOf("Main.Notice.AreaFriendDrawFinished"), area = trace.IndexOf("Veko.API.Response.Area");
        // IndexOf gives -1 for a missing topic, and this condition fails if either one is missing.
        // The area's answer must come after the friends are drawn, the reverse of the first entry.
        Assert.True(friends >= 0 && area > friends, string.Join(", ", trace));
        Assert.Equal("Main.Notice.Initialized", trace[^1]);
    }

    [Fact]
    public async Task The_menu_s_title_entry_goes_to_the_title_whose_tap_comes_back_to_the_park()
    {
        await using var world = await KnownPlayerInPark();
        Tellun.Publisher.Publish("Modal.Request.Open", Modal.Menu, (object?)null);
        // The menu is in the store and no modal change is under way any more; only then is its
        // button pressed.
        world.RunUntil(() => Veko.Service.ModalService.instance!.store.ContainsKey(Modal.Menu) && !Veko.Service.ModalService.instance.triggered, 10, "menu open");
        world.Host.Advance(1);
        GameObject.Find("MenuModal/TitleButton")!.GetComponent<Button>()!.onClick.Invoke();
        world.RunUntil(() => world.TitleReady && world.Title!.tapToMain!.activeSelf, 40, "title of the known player");
        // The menu was left by a scene change and not by its close button, so the stack must have
        // been emptied on the way. A null stack counts as empty.
        Assert.Empty(GameContext.modalStack ?? new Stack<string>());

        world.Title!.OnTap();
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > 1, 40, "park again");
        Assert.Equal(nameof(Scene.Main), SceneManager.GetActiveScene().name);
    }

    [Fact]
    public async Task A_new_start_of_the_game_flow_in_the_same_run_draws_the_park_from_a_fresh_area()
    {
        await using var world = await KnownPlayerInPark();
        // Shows that friends stand at rest 2 before the restart; without this, the same check at
        // the end would say less.
        Assert.NotEmpty(GameObject.Find("Area/Toys/2")!.GetComponentsInChildren<FriendController>());
        // The error notice's way to the title starts the game flow again: the cache is emptied, the run goes on.
        Tellun.Publisher.Publish(Veko.Service.ErrorModalToTitleButton.SceneChange, Scene.Splash);
        world.RunUntil(() => world.TitleReady && world.Title!.tapToMain!.activeSelf, 60, "title after the new start");
        // Taken once the title is back, so the trace covers only the entry that the next tap
        // starts.
        int before = world.Topics.Topics().Count;
        world.Title!.OnTap();
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > 1, 40, "park again");

        // The empty cache is filled before the drawing, once: the toy and its friends stand again.
        var trace = world.Topics.Topics().Skip(before).Where(StepTopics.Contains).ToList();
        int area = trace.IndexOf("Veko.API.Response.Area");
        Assert.True(area >= 0 && area < trace.IndexOf("Main.Notice.AreaToyDrawFinished"), string.Join(", ", trace));
        // A re-entry with a filled cache refreshes after drawing; here the answer that filled the
        // cache must not be followed by a second one.
        Assert.Equal(1, trace.Count(t => t == "Veko.API.Response.Area"));
        Assert.NotNull(GameObject.Find("Area/Toys/2")!.GetComponentInChildren<ToyController>());
        Assert.NotEmpty(GameObject.Find("Area/Toys/2")!.GetComponentsInChildren<FriendController>());
    }

    [Fact]
    public async Task A_missing_area_template_still_finishes_the_start_up_with_a_client_report()
    {
        // Area 3 is a published area whose bundle this server does not serve.
        await using var world = await KnownPlayerInPark(areaId: 3);
        Assert.Contains(world.Server.Context.ClientReports.Snapshot(), r => r.Title.Contains("AreaBackgroundFactory"));
        // No picture is built at all, yet the start-up still runs to its end exactly once.
        Assert.Null(GameObject.Find("Area"));
        Assert.Equal(1, world.Topics.Count(MainSceneController.InitializedTopic));
    }

    [Fact]
    public async Task A_missing_area_settings_record_still_finishes_the_start_up_with_a_client_report()
    {
        // Area 1 is served with its picture but without its settings record, so the failure comes
        // later than with a missing template.
        var bundles = new BundleContent
        {
            AreaIds = [1], ToyIds = [1, 2], FriendIds = [10001001, 10002001], GachaIds = [1], GachaDesignIds = [1], TutorialVoices = 1,
            AreasWithoutSettings = [1],
        };
        await using var world = await KnownPlayerInPark(bundles: bundles);
        Assert.Contains(world.Server.Context.ClientReports.Snapshot(), r => r.Title.Contains("AreaBackgroundFactory") && r.Message.Contains("Settings-"));
        // Unlike with a missing template, the picture itself stands; only its settings are
        // reported as missing.
        Assert.NotNull(GameObject.Find("Area"));
        Assert.Equal(1, world.Topics.Count(AreaBackgroundFactory.FinishedTopic));
        Assert.Equal(1, world.Topics.Count(MainSceneController.InitializedTopic));
    }

    [Fact]
    public async Task A_server_area_limit_beyond_the_snapshot_fills_the_snapshot_and_no_further()
    {
        // The snapshot of friends present holds 51 ids; a limit of 60 must not write past them.
        await using var world = await KnownPlayerInPark(rules: new Veko.LocalServer.ServerRules { UserAreaMaxFriend = 60 });
        // Proves that the raised limit reached the client; otherwise the checks below would pass
        // without testing anything.
        Assert.Equal(60, DataCache.ServerConfig!.user_area_max_friend);
        Assert.Equal(51, GameContext.friendExistsBeforeAppear.Length);
        // A re-entry refreshes from a cache that knows the area's friends.
        world.Host.Step();
        Tellun.Publisher.Publish("Scene.Request.Change", Scene.Main);
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > 1, 40, "park initialized again");
        // The new player's two friends are in the snapshot, and the check reads no further than it holds.
        Assert.Equal([10001001L, 10002001L], GameContext.friendExistsBeforeAppear.Take(2));
        Assert.True(AreaFriendFactory.FriendExistCheck(10002001));
        // An id that is absent makes the check look through the whole snapshot before it answers
        // no. Reading up to the limit of 60 would run past the 51 entries and throw.
        Assert.False(AreaFriendFactory.FriendExistCheck(10003001));
    }

    public const string ButtonLayerPath = "UI Canvas/Panel/Contents/InvisibleGroup";

    [Fact]
    public async Task Every_start_up_that_presents_nothing_ends_with_the_buttons_shown_whatever_scene_it_came_from()
    {
        await using var world = await KnownPlayerInPark();
        AssertButtonsShown(world, "first entry");

        // Scene.Main stands for entering the park again straight from the park, so the step of
        // leaving is skipped for it.
        foreach (var from in new[] { Scene.WumoTalkList, Scene.Challenge, Scene.Gacha, Scene.ToyList, Scene.AreaList, Scene.Main })
        {
            int entries = world.Topics.Count(MainSceneController.InitializedTopic);
            if (from != Scene.Main)
            {
                int changes = world.Topics.Count("Scene.Notice.ChangeCompleted");
                Tellun.Publisher.Publish("Scene.Request.Change", from);
                world.RunUntil(() => world.Topics.Count("Scene.Notice.ChangeCompleted") > changes, 40, "left for " + from);
            }
            // Counted after the other scene has loaded, so that a showing of the buttons before
            // this point cannot satisfy the wait below.
            int shown = world.Topics.Count(NeighbourTopics.ShowUIFinished);
            Tellun.Publisher.Publish("Scene.Request.Change", Scene.Main);
            // Both counts must rise, since the initialized notice alone does not tell that the
            // buttons have been brought back.
            world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > entries
                && world.Topics.Count(NeighbourTopics.ShowUIFinished) > shown, 40, "back from " + from);
            AssertButtonsShown(world, "back from " + from);
        }
    }

    /// <summary>
    /// Shown means fully opaque and also taking taps: a layer that is visible but lets touches
    /// through would fail the second check.
    /// </summary>
    private static void AssertButtonsShown(StartupWorld world, string when)
    {
        var layer = GameObject.Find(ButtonLayerPath)!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, layer.alpha);
        Assert.True(layer.blocksRaycasts, when);
    }
}
