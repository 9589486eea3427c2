using Brennow.EasingFunctions;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.Tests.Bus;
using Veko.UI;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.Tests.Menu;

[Collection(BusCollection.Name)]
public sealed class MenuTests : IDisposable
{
    private const string FirstVisitKey = "NavigationModal.CallPhase.FirstVisitMenu";
    private readonly MenuWorld world = new();

    public MenuTests()
    {
        MenuWorld.SetConfig();
        MenuWorld.SetServerTime(12, 0, 0);
        SettingsStore.SetInt(FirstVisitKey, 1); // the guide's first visit is tested on its own
    }

    public void Dispose() => world.Dispose();

    private MenuButton ParkMenuButton()
    {
        var layer = Engine.Object.Instantiate(Engine.Resources.Load<GameObject>("ParkButtonsSample")!);
        world.Host.Step();
        return layer.GetComponentInChildren<MenuButton>()!;
    }

    private float Radius => MenuModal.panelMaterial!.GetFloat(Shader.CircleRadiusProperty);

    [Fact]
    public void The_menu_button_opens_the_menu_hides_the_park_buttons_and_stops_the_polling_once_per_modal_change()
    {
        var button = ParkMenuButton();
        button.TapButton();
        Assert.Empty(world.Log.Topics("Modal.Request"));  // within 0.3 s of its start

        world.Host.Advance(0.3);
        GameContext.gamePhase = GameContext.GP.FriendTapped;
        button.TapButton();
        Assert.Empty(world.Log.Topics("Modal.Request"));  // the park is busy
        GameContext.gamePhase = GameContext.GP.NotSet;

        world.AnswerButtonLayer = false;
        button.TapButton();
        button.TapButton();
        Assert.Equal(["Main.Request.HabitoryDrawTapEffectNormal", "Audio.Request.SE.PlayName", "Modal.Request.Open", "Main.Request.HideUI"],
            world.Log.Topics().Where(t => !t.StartsWith("Modal.Notice", StringComparison.Ordinal)));
        Assert.Equal(2, world.Log.Of("Audio.Request.SE.PlayName").Single().Arg1);
        Assert.Equal((Modal.Menu, null), ((string)world.Log.Of(Topics.Request.Open).Single().Arg1!, world.Log.Of(Topics.Request.Open).Single().Arg2));
        Assert.Equal(GameContext.GP.MainMenuEtc, GameContext.gamePhase);
        Assert.False(Veko.Main.FriendAppearCheckService.isAlive);
        Assert.True(button.buttonTapped);

        Publisher.Publish("Main.Notice.HideUIFinished");
        world.Modals.Settle();
        Assert.Equal([Modal.Menu], Tests.UI.ModalWorld.Stack);
        Assert.False(button.buttonTapped);  // re-armed by the opened notice, but counting again
        button.TapButton();
        Assert.Single(world.Log.Of(Topics.Request.Open));
    }

    [Fact]
    public void Opening_and_closing_run_the_fade_and_the_circle_over_the_play_time_on_frame_steps()
    {
        Publisher.Publish(Topics.Request.Open, Modal.Menu, (object?)null);
        var steps = new List<(float Alpha, float Radius)>();
        while (!Tests.UI.ModalWorld.Stack.Contains(Modal.Menu))
        {
            world.Host.Step();
            if (MenuModal.panelMaterial is not null && world.Modals.Service.triggered) steps.Add((Group().alpha, Radius));
        }
        var menu = (MenuModal)world.Modals.Open(Modal.Menu);
        Assert.Same(MenuModal.panelMaterial, MenuWorld.Child<Image>(menu, "Panel").material);
        Assert.Equal(Shader.CircleCut, MenuModal.panelMaterial!.shaderName);
        Assert.Equal((0f, 720f), steps[0]);
        // 1/30 s frames: ratios 0, 0.27, 0.53, 0.8, then the end values
        Assert.Equal(4, steps.Count);
        foreach (var (alpha, radius) in steps) Assert.Equal(Easing<Circle>.Out(720f, 280f, alpha), radius, 3);
        Assert.Equal(0.8f, steps[3].Alpha, 3);
        Assert.Equal((1f, 280f), (Group().alpha, Radius));

        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Host.Step();
        Assert.True(Group().alpha < 1f && Radius > 280f);
        world.Modals.Settle();
        Assert.Equal(720f, Radius);
        Assert.Empty(Tests.UI.ModalWorld.Stack);

        CanvasGroup Group() => world.Modals.Service.store.TryGetValue(Modal.Menu, out var m) ? m.GetComponent<CanvasGroup>()! : FindOpening()!;
        CanvasGroup? FindOpening() => SceneManagement().FirstOrDefault(g => g.name == Modal.Menu)?.GetComponent<CanvasGroup>();
        static IEnumerable<GameObject> SceneManagement() => Engine.SceneManagement.SceneManager.GetActiveScene().GetRootGameObjects();
    }

    [Fact]
    public void The_back_key_closes_once_restarts_the_polling_frees_the_phase_and_shows_the_park_buttons_again()
    {
        var menu = world.OpenMenu();
        GameContext.gamePhase = GameContext.GP.MainMenuEtc;
        world.Log.Entries.Clear();
        world.AnswerButtonLayer = false;
        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        Publisher.Publish("AndroidBackButton.Notice.Pushed");  // within the 0.3 s guard
        // the close request starts the menu's close at once, which asks for the park's buttons
        Assert.Equal(["FriendAppearCheck.Request.Start", "Audio.Request.SE.PlayName", "Modal.Request.Close", "Main.Request.ShowUI", "Modal.Notice.CloseButtonPushed"],
            world.Log.Topics().Where(t => t != "Modal.Notice.Close" && t != "AndroidBackButton.Notice.Pushed"));
        Assert.Equal(1, world.Log.Of("Audio.Request.SE.PlayName").Single().Arg1);
        Assert.True(Veko.Main.FriendAppearCheckService.isAlive);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
        world.Modals.Settle();
        Assert.Equal(1, world.Log.Count("Main.Request.ShowUI"));
        Assert.Empty(Tests.UI.ModalWorld.Stack);
        Assert.False(menu);
    }

    [Fact]
    public void Closed_by_the_back_key_the_menu_leaves_the_polling_running()
    {
        world.OpenMenu();
        GameContext.gamePhase = GameContext.GP.MainMenuEtc;
        Veko.Main.FriendAppearCheckService.ShutDown();  // as the park's menu button does
        // The back key arrives on the bus: the service started from its delivery still has to take the start request.
        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Modals.Settle();
        Assert.True(Veko.Main.FriendAppearCheckService.instance!.routinelock);
    }

    [Fact]
    public void A_refused_take_over_s_message_replaces_the_menu_and_once_closed_leaves_a_park_whose_menu_button_opens_it_again()
    {
        var button = ParkMenuButton();
        world.Host.Advance(0.5);
        button.TapButton();
        world.Modals.Settle();
        Assert.Equal([Modal.Menu], Tests.UI.ModalWorld.Stack);
        Publisher.Publish(Topics.Request.OpenToOverlap, Modal.TakeOver, (object?)null);
        world.Modals.Settle();
        Assert.False(Veko.Main.FriendAppearCheckService.isAlive);

        // The server's refusal: a message event, which replaces every open modal.
        var refusal = new Dictionary<string, object?>
        {
            ["events"] = new Dictionary<string, object?>
            {
                ["start"] = new List<object?> { new Dictionary<string, object?> { ["event"] = "message", ["message"] = "ひきつぎできませんでした。" } },
            },
        };
        Assert.False(Veko.Service.API.VekoAPIBase.ProcessEvents(refusal));
        world.Modals.Settle();
        Assert.Equal(["CommonMessageModal"], Tests.UI.ModalWorld.Stack);
        Publisher.Publish(Topics.Request.Close);
        world.Modals.Settle();

        Assert.Empty(Tests.UI.ModalWorld.Stack);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
        Assert.True(Veko.Main.FriendAppearCheckService.isAlive);
        world.Log.Entries.Clear();
        world.Host.Advance(0.5);
        button.TapButton();
        world.Host.Step();
        world.Modals.Settle();
        Assert.True(Tests.UI.ModalWorld.Stack.SequenceEqual([Modal.Menu]), string.Join(", ", world.Log.Topics()) + $" tapped={button.buttonTapped} phase={GameContext.gamePhase}");
    }

    [Fact]
    public void The_back_key_over_a_screen_opened_from_the_menu_closes_that_screen_first_then_the_menu()
    {
        var menu = world.OpenMenu();
        Publisher.Publish(Topics.Request.OpenToOverlap, Modal.Option, (object?)null);
        world.Modals.Settle();
        Assert.Equal([Modal.Option, Modal.Menu], Tests.UI.ModalWorld.Stack);

        GameContext.gamePhase = GameContext.GP.MainMenuEtc;
        world.Log.Entries.Clear();
        world.Host.Advance(1);
        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Modals.Settle();
        Assert.Equal([Modal.Menu], Tests.UI.ModalWorld.Stack);
        Assert.True(menu);
        // The menu itself is still open: the park stays paused under it.
        Assert.Equal(GameContext.GP.MainMenuEtc, GameContext.gamePhase);
        Assert.Equal(0, world.Log.Count("FriendAppearCheck.Request.Start"));

        world.Host.Advance(1);
        Publisher.Publish("AndroidBackButton.Notice.Pushed");
        world.Modals.Settle();
        Assert.Empty(Tests.UI.ModalWorld.Stack);
        Assert.False(menu);
    }

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(1, true, "1")]
    [InlineData(150, true, "99")]
    public void The_present_badge_follows_the_box(int count, bool shown, string label)
    {
        var menu = world.OpenMenu();
        var button = MenuWorld.Child<Button>(menu, "Present/PresentButton");
        Assert.False(button.interactable);
        Assert.False(button.transform.Find("Count")!.gameObject.activeSelf);

        MenuWorld.SetPresents(count);
        Publisher.Publish("Main.Notice.UserPresentListUpdate");
        Assert.Equal(shown, button.interactable);
        Assert.Equal(shown, button.transform.Find("Count")!.gameObject.activeSelf);
        if (shown) Assert.Equal(label, MenuWorld.Child<Text>(button, "Count/Text").text);
    }

    [Fact]
    public void The_noon_and_night_marks_follow_the_server_clock_while_the_menu_stays_open()
    {
        MenuWorld.SetServerTime(17, 59, 58);
        float crossing = Engine.Time.realtimeSinceStartup + 2;
        var menu = world.OpenMenu();
        var noon = MenuWorld.Child<Image>(menu, "Noon");
        var night = MenuWorld.Child<Image>(menu, "Night");
        Assert.Equal(("icon_menu_noon_on", "icon_menu_night_off"), (noon.spriteName, night.spriteName));

        world.Host.RunUntil(() => night.spriteName == "icon_menu_night_on", 4, "night mark lit");
        Assert.True(GameDateTime.IsNightZone());
        Assert.Equal("icon_menu_noon_off", noon.spriteName);
        Assert.InRange(Engine.Time.realtimeSinceStartup, crossing, crossing + 1.05f);
    }

    public static TheoryData<string, string> Entries()
    {
        var d = new TheoryData<string, string>
        {
            { "Present/PresentButton", Modal.PresentList },
            { "UserStatusButton", Modal.UserStatus },
            { "UserHistoryButton", Modal.UserHistory },
            { "TakeOverButton", Modal.TakeOver },
            { "TutorialImageButton", Modal.TutorialImage },
            { "OptionButton", Modal.Option },
            { "PushNotificationButton", Modal.PushNotification },
            { "HowToPlayButton", Modal.WebView },
            { "HelpButton", Modal.WebView },
            { "NewsButton", Modal.WebView },
            { "CreditButton", Modal.WebView },
            { "TermsOfServiceButton", Modal.WebView },
        };
#if VEKO_DEBUG
        d.Add("DebugButton", Modal.DebugMenu);
#endif
        return d;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_entry_opens_its_modal_over_the_menu(string entry, string path)
    {
        MenuWorld.SetPresents(3);
        var menu = world.OpenMenu();
        world.Host.Advance(0.4);
        MenuWorld.Tap(menu, entry);
        // The status sheet, the histories and the present box fade in only after the server's answers (their own
        // tests open them against the local server); here the request to open them is what the entry does.
        if (path is not (Modal.UserStatus or Modal.UserHistory or Modal.PresentList))
        {
            world.Modals.Settle();
            Assert.Equal([path, Modal.Menu], Tests.UI.ModalWorld.Stack);
        }
        Assert.Equal(path, world.Log.Of(Topics.Request.OpenToOverlap).Single().Arg1);
        if (path == Modal.WebView) Assert.IsType<WebViewModalOrder>(world.Log.Of(Topics.Request.OpenToOverlap).Single().Arg2);
    }

    [Theory]
    [InlineData("WumoTalkListButton", Brennow.Settings.Scene.WumoTalkList)]
    [InlineData("PrologueButton", Brennow.Settings.Scene.OpeningMovie)]
    [InlineData("TitleButton", Brennow.Settings.Scene.Title)]
    public void Scene_entries_change_the_scene(string entry, Brennow.Settings.Scene scene)
    {
        var menu = world.OpenMenu();
        world.Host.Advance(0.4);
        MenuWorld.Tap(menu, entry);
        Assert.Equal(scene, world.Log.Of("Scene.Request.Change").Single().Arg1);
        GameContext.movieWorking = false;
    }

    [Trait("Build", "Differs")]
    [Fact]
    public void The_menu_plays_the_guides_menu_voice_and_keeps_its_debug_entry_only_in_debug_builds()
    {
        var menu = world.OpenMenu();
        Assert.Equal(global::Veko.Audio.Voice.Menu, world.Log.Of("Audio.Request.Voice.Play").Single().Arg1);
#if VEKO_DEBUG
        Assert.NotNull(menu.transform.Find("DebugButton"));
#else
        world.Host.Step();
        Assert.Null(menu.transform.Find("DebugButton"));
#endif
    }
}
