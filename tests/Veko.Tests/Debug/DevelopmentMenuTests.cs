#if VEKO_DEBUG
using Brennow.Service.API;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tellun;
using Veko.LocalServer;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Api;
using Veko.Tests.Bus;
using Veko.UI;

namespace Veko.Tests.Debug;

/// <summary>The development menu over the request road, against a local server started with its development flag.</summary>
[Collection(BusCollection.Name)]
public sealed class DevelopmentMenuTests : IAsyncLifetime
{
    private ApiWorld world = null!;
    private readonly List<string> messages = [];
    private readonly List<APIBase> sent = [];
    private readonly Subscriber listener = new();

    public async Task InitializeAsync()
    {
        world = await DevelopWorld.StartAsync(developServer: true);
        listener.Subscribe<string, object?>("Modal.Request.OpenToOverlap", (path, data) =>
        {
            if (path == Modal.CommonMessage) messages.Add((string)data!);
        });
        listener.Subscribe<APIBase>("API.Request.Start", sent.Add);
    }

    public async Task DisposeAsync()
    {
        listener.Unsubscribe();
        ModalService.ShutDown();
        await world.DisposeAsync();
    }

    private DebugMenuModal OpenMenu()
    {
        Publisher.Publish("Modal.Request.OpenToOverlap", Modal.DebugMenu, (object?)null);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.DebugMenu) && !ModalService.instance.triggered, "menu open");
        world.Host.Step();
        return (DebugMenuModal)ModalService.instance!.store[Modal.DebugMenu];
    }

    private LocalServer.State.PlayerRecord Player => world.Server.Players.Find(DataCache.UserId)!;

    // The box without the welcome presents every new player finds.
    private IEnumerable<LocalServer.State.PresentRecord> Granted => Player.Presents.Where(p => p.Comment != LocalServer.ServerRules.WelcomeComment);

    private void Press(DebugMenuModal menu, string button) =>
        menu.transform.Find("Panel/" + button)!.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void The_toy_choice_lists_the_highest_id_first_and_the_present_kinds_end_with_an_empty_row()
    {
        var menu = OpenMenu();
        Assert.Equal("<color=#A0A0A0FF> 10</color>  ひみつのはこ", menu.toyDropdown!.options[0]);
        Assert.Equal("<color=#A0A0A0FF>  1</color>  ボール", menu.toyDropdown.options[^1]);
        Assert.Equal(12, menu.presentTypeDropdown!.options.Count);
        Assert.Equal("", menu.presentTypeDropdown.options[^1]);
        Assert.Equal("1", menu.levelDropdown!.options[^1]);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-4")]
    [InlineData("abc")]
    [InlineData("")]
    public void An_amount_that_is_not_a_whole_number_above_zero_is_refused_with_a_message(string amount)
    {
        var menu = OpenMenu();
        menu.presentAmountItem!.text = amount;
        menu.presentAmountToy!.text = amount;
        menu.AddPresent();
        menu.AddPresentToy();
        world.Host.Step(3);
        Assert.Equal(["数量を指定してください", "数量を指定してください"], messages);
        Assert.Empty(sent.OfType<DevelopUserPresentSend>());
    }

    [Fact]
    public void The_five_materials_go_one_after_another_each_after_the_answer_before()
    {
        var menu = OpenMenu();
        menu.presentTypeDropdown!.value = menu.presentTypeList.FindIndex(p => p.param == "take_all_material");
        menu.presentAmountItem!.text = " 7 ";
        menu.AddPresent();
        world.Host.Step();
        Assert.Single(sent.OfType<DevelopUserPresentSend>());   // the next waits for this answer
        world.RunUntil(() => world.Published("Main.Notice.UserPresentListUpdate") == 5, "five answers");
        Assert.Equal(5, sent.OfType<DevelopUserPresentSend>().Count());
        Assert.Equal(["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"], Granted.Select(p => p.Field));
        Assert.All(Granted, p => Assert.Equal(7, p.Value));
        Assert.Empty(messages);
    }

    [Fact]
    public void A_double_tap_on_a_direct_add_sends_one_request_while_a_present_command_runs_twice()
    {
        var menu = OpenMenu();
        long coin = Player.Coin, pkpk = Player.PkpkFree;
        Press(menu, "AddHabitoCoin");
        Press(menu, "AddHabitoCoin");
        world.RunUntil(() => messages.Count == 1, "coin message");
        Press(menu, "AddPkpkFree");
        Press(menu, "AddPkpkFree");
        world.RunUntil(() => messages.Count == 2, "pkpk message");
        world.Host.Step(5);
        Assert.Equal(2, sent.OfType<DevelopUserInventoryAdd>().Count());
        Assert.Equal(["ハビトコイン\u3000100000こ\n\n獲得しました", "ピカピカ(無償)\u30001000こ\n\n獲得しました"], messages);
        Assert.Equal((coin + 100000, pkpk + 1000), (Player.Coin, Player.PkpkFree));
        Assert.Equal(coin + 100000, DataCache.User!.coin);

        menu.toyDropdown!.value = 0;
        menu.presentAmountToy!.text = "1";
        menu.AddPresentToy();
        menu.AddPresentToy();
        world.RunUntil(() => world.Published("Main.Notice.UserPresentListUpdate") == 2, "two toy answers");
        Assert.Equal([10L, 10L], Granted.Select(p => p.Value));
    }

    [Fact]
    public void A_grants_message_is_drawn_over_the_menu_and_the_menus_close_answers_once_the_message_is_closed()
    {
        var menu = OpenMenu();
        Press(menu, "AddHabitoCoin");
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CommonMessage) && !ModalService.instance.triggered, "message open");
        var message = ModalService.instance!.store[Modal.CommonMessage];
        Assert.True(message.GetComponent<Canvas>()!.sortingOrder > menu.GetComponent<Canvas>()!.sortingOrder);

        world.Host.Advance(0.5);
        message.transform.Find("Panel/CloseButton")!.GetComponent<Button>()!.onClick.Invoke();
        world.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.CommonMessage) && !ModalService.instance.triggered, "message closed");
        world.Host.Advance(1);
        Press(menu, "CloseButtonSp");
        world.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.DebugMenu) && !ModalService.instance.triggered, "menu closed");
    }

    [Fact]
    public void The_second_generation_recovery_asks_only_for_the_locks_the_tables_publish_and_ends_with_its_message()
    {
        var asked = new List<long>();
        listener.Subscribe<APIBase>("API.Request.Start", r =>
        {
            if (r is UserGenerationLockUnlock) asked.Add(Convert.ToInt64(r.requestData!["generation_lock_id"], System.Globalization.CultureInfo.InvariantCulture));
        });
        var menu = OpenMenu();
        Press(menu, "RecoverGeneration2nd");
        world.RunUntil(() => messages.Count == 1 || world.Published("API.Error.HTTPStatus") > 0, "recovery ends");
        Assert.Equal(0, world.Published("API.Error.HTTPStatus"));
        Assert.StartsWith("第２世代を復旧しました。", Assert.Single(messages));
        long now = DataCache.ServerNowTime();
        var published = (Master.Holder<Master.GenerationLocksEntity>.List ?? []).Where(r => r.publish_start <= now).Select(r => (long)r.id).ToList();
        Assert.NotEmpty(asked);
        Assert.All(asked, id => Assert.Contains(id, published));
        // The game's tables hold the eight locks of the second generation: all of them open.
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7, 8], asked);
        Assert.Equal([1L, 2, 3, 4, 5, 6, 7, 8], Player.RemovedLocks);
        Assert.True(Player.Generation2nd);
        Assert.DoesNotContain(world.Bus, t => t.Contains(LocalServer.Endpoints.AreaProgressEndpoints.NotUnlockableText, StringComparison.Ordinal));
    }

    [Fact]
    public void The_toy_ranges_count_their_answers_and_a_range_that_gave_nothing_says_so()
    {
        var menu = OpenMenu();
        menu.AddToy91_180();
        world.RunUntil(() => messages.Count == 1, "empty range");
        Assert.Equal("ID:91〜180のあそびどうぐはありません。", messages[0]);
        menu.AddToy181_last();
        world.RunUntil(() => messages.Count == 2, "empty range");
        Assert.Equal("ID:181以降のあそびどうぐはありません。", messages[1]);
        Assert.Empty(sent.OfType<DevelopUserPresentSend>());

        menu.AddToy01_90();
        world.RunUntil(() => messages.Count == 3, "range given");
        Assert.Equal("プレゼントされました。", messages[2]);
        Assert.Equal([1L, 2, 3, 7, 8, 9, 10], Granted.Select(p => p.Value));
    }

    [Fact]
    public void The_entry_button_opens_the_menu_once_for_two_taps_within_a_second_and_a_close_writes_no_key()
    {
        var button = new GameObject("DebugButton").AddComponent<DebugMenuButton>();
        button.Tap();
        world.Host.Advance(0.5);
        button.Tap();
        Assert.Equal(1, world.Published("Modal.Request.OpenToOverlap"));
        world.Host.Advance(0.6);
        button.Tap();
        Assert.Equal(2, world.Published("Modal.Request.OpenToOverlap"));

        var menu = OpenMenu();
        Assert.False(menu.attentionObj!.activeSelf);
        menu.CloseButtonSp();
        Assert.False(SettingsStore.HasKey(DebugMenuModal.DebugInfoDrawKey));
        Assert.False(SettingsStore.HasKey(DebugMenuModal.DebugNotificationTimeDrawKey));
    }

    [Fact]
    public void The_player_experience_reaches_the_chosen_level_and_says_which()
    {
        var menu = OpenMenu();
        menu.playerLevelDropdown!.value = menu.playerLevelDropdown.options.IndexOf("5");
        Press(menu, "PlayerExp/SetPlayerExp");
        world.RunUntil(() => messages.Count == 1, "player exp");
        Assert.Equal("実行しました（指定LV5 ちょうど)", messages[0]);
        Assert.Equal(1000, Player.Exp);
        Assert.Equal(1, world.Published("UserLevel.Request.Update"));
        Press(menu, "PlayerExp/SetPlayerExpBefore");
        world.RunUntil(() => messages.Count == 2, "player exp before");
        Assert.Equal("実行しました（指定LV5 直前)", messages[1]);
        Assert.Equal(999, Player.Exp);
    }

    [Fact]
    public void The_status_sheet_s_level_and_bar_follow_an_experience_change()
    {
        Publisher.Publish("Modal.Request.OpenToOverlap", Modal.UserStatus, (object?)null);
        world.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.UserStatus) && !ModalService.instance.triggered, "sheet open");
        world.Host.Step();
        var sheet = ModalService.instance!.store[Modal.UserStatus].transform.Find("Panel/UserLevel")!;
        string Shown(string path) => sheet.Find(path)!.GetComponent<Text>()!.text!;
        float Filled() => ((RectTransform)sheet.Find("Bar/Fill")!).rect.Width / ((RectTransform)sheet.Find("Bar")!).rect.Width;
        Assert.Equal("Lv." + DataCache.User!.level, Shown("Level"));

        var menu = OpenMenu();
        foreach (var (button, level, fill) in new[] { ("PlayerExp/SetPlayerExp", 5L, 0f), ("PlayerExp/SetPlayerExpBefore", 4L, 1f) })
        {
            int before = messages.Count;
            menu.playerLevelDropdown!.value = menu.playerLevelDropdown.options.IndexOf("5");
            Press(menu, button);
            world.RunUntil(() => messages.Count == before + 1, button);
            world.Host.Step();
            var (into, need) = UserLevel.Progress(DataCache.User!.level, DataCache.User.exp);
            Assert.Equal(level, DataCache.User.level);
            Assert.Equal("Lv." + level, Shown("Level"));
            Assert.Equal(into + "/" + need, Shown("Bar/Exp"));
            Assert.Equal(fill, Filled(), 1);
        }
    }

    [Fact]
    public void The_fills_meet_every_friend_with_its_extended_motions_and_the_experience_commands_set_the_level()
    {
        var menu = OpenMenu();
        Press(menu, "AddAllFriend");
        world.RunUntil(() => messages.Count == 1, "friend fill");
        long[] everyFriend = [10001001, 10001002, 10002001, 10002002, 10003001, 10004001, 10005001, 10006001, 10007001, 10008001];
        Assert.Equal(everyFriend, Player.Friends.Select(f => f.FriendId));
        Assert.Equal(everyFriend, DataCache.UserFriendDict.Keys.Order());
        Press(menu, "AddFriendMotionEx");
        world.RunUntil(() => messages.Count == 2, "motion fill");
        Assert.Equal([1L, 2], DataCache.UserFriendDict[10001001].appear_motion_extend_ids!);
        Assert.Equal([3L], DataCache.UserFriendDict[10002001].appear_motion_extend_ids!);
        Assert.Empty(DataCache.UserFriendDict[10001002].appear_motion_extend_ids!);

        // One friend: the levels' experience less 10, so just short of level 5 (total 100).
        menu.friendExpDropdown!.value = menu.friendExpDropdown.options.Count - 1;
        menu.levelDropdown!.value = menu.levelDropdown.options.IndexOf("5");
        Press(menu, "SetFriendExp");
        world.RunUntil(() => messages.Count == 3, "friend exp");
        Assert.Equal((90L, 4L), (DataCache.UserFriendDict[10001001].exp, DataCache.UserFriendDict[10001001].level));
        Assert.Equal(0, DataCache.UserFriendDict[10001002].exp);

        menu.levelDropdown2!.value = menu.levelDropdown2.options.IndexOf("5");
        Press(menu, "SetFriendExpAll");
        world.RunUntil(() => messages.Count == 4, "all friends exp");
        Assert.All(Player.Friends, f => Assert.Equal((100L, 5L), (f.Exp, f.Level)));
        Press(menu, "SetFriendExpAllBefore");
        world.RunUntil(() => messages.Count == 5, "all friends exp before");
        Assert.Equal(["実行しました", "実行しました", "実行しました", "実行しました（指定LVちょうど)", "実行しました（指定LV直前)"], messages);
        Assert.All(Player.Friends, f => Assert.Equal((99L, 4L), (f.Exp, f.Level)));
    }

    [Fact]
    public void The_information_switch_writes_its_key_at_once_and_the_server_label_follows_the_selected_server()
    {
        var menu = OpenMenu();
        menu.debugInfoToggle!.isOn = true;
        Assert.Equal(1, SettingsStore.GetInt(DebugMenuModal.DebugInfoDrawKey, 0));
        Assert.True(GameContext.debugInfoDraw);
        menu.debugInfoToggle.isOn = false;
        Assert.Equal(0, SettingsStore.GetInt(DebugMenuModal.DebugInfoDrawKey, 1));
        GameContext.debugInfoDraw = false;

        const string selected = "http://127.0.0.1:5080/";
        Config.URL.kAPI = "";
        var label = new GameObject("Domain").AddComponent<Text>();
        label.text = "designed";
        label.gameObject.AddComponent<DomainText>();
        world.Host.Advance(1);
        Assert.Equal("designed", label.text);
        Config.URL.kAPI = selected;
        world.Host.Advance(0.55);
        Assert.Equal(selected, label.text);
    }

    [Fact]
    public void The_reminder_wait_times_are_stored_and_reported_in_minutes_and_seconds()
    {
        var menu = OpenMenu();
        menu.localPushBlue!.text = "90";
        menu.localPushRed!.text = "3600";
        Press(menu, "Page2/LocalPushMaxWaitTimeUpdate");
        Assert.Equal("更新しました。\n\n通常タボまんじゅう：\n90秒 = 1分 30秒\n\n特製タボまんじゅう：\n3600秒 = 60分 0秒", Assert.Single(messages));
        Assert.Equal((90L, 3600L), (GameContext.localPushTavomanBlueMaxWaitTimeInSeconds, GameContext.localPushTavomanRedMaxWaitTimeInSeconds));
        Assert.Equal((90, 3600), (SettingsStore.GetInt("BlueMaxWaitTimeInSeconds", 0), SettingsStore.GetInt("RedMaxWaitTimeInSeconds", 0)));
    }

    [Theory]
    [InlineData("0", "x", "通常タボまんじゅう：\n１以上の整数値を入力してください。")]
    [InlineData("abc", "60", "通常タボまんじゅう：\n１以上の整数値を入力してください。")]
    [InlineData("90", "-5", "特製タボまんじゅう：\n１以上の整数値で入力してください。")]
    public void An_invalid_wait_time_changes_nothing_and_names_its_bun(string blue, string red, string message)
    {
        var menu = OpenMenu();
        GameContext.localPushTavomanBlueMaxWaitTimeInSeconds = GameContext.localPushTavomanRedMaxWaitTimeInSeconds = 7;
        menu.localPushBlue!.text = blue;
        menu.localPushRed!.text = red;
        menu.LocalPushMaxWaitTimeUpdate();
        Assert.Equal(message, Assert.Single(messages));
        Assert.Equal((7L, 7L), (GameContext.localPushTavomanBlueMaxWaitTimeInSeconds, GameContext.localPushTavomanRedMaxWaitTimeInSeconds));
        Assert.False(SettingsStore.HasKey("BlueMaxWaitTimeInSeconds"));
    }

    [Fact]
    public void The_challenge_reset_deletes_the_seven_marks_and_resets_the_server_silently()
    {
        var menu = OpenMenu();
        foreach (string key in UserChallengeChecker.Keys) SettingsStore.SetString(key, "1");
        UserChallengeChecker.Initialize();
        world.Server.Players.Update(DataCache.UserId, p => p.Challenges.TalksSeen.Add(99));
        Press(menu, "Page2/UserChallengeReset");
        Assert.All(new[] { "CheckedChallengeArea", "CheckedChallengeRestore", "CheckedChallengeFriend", "CheckedChallengeFriendTalk",
                           "CheckedChallengeEvent", "CheckedChallenge", "LastDailyCheckDate" }, k => Assert.False(SettingsStore.HasKey(k)));
        Assert.False(UserChallengeChecker.initialized);
        world.RunUntil(() => world.Published("Veko.API.Response.DevelopUserChallengeReset") == 1, "challenge reset");
        Assert.Empty(Player.Challenges.TalksSeen);
        Assert.Empty(messages);
    }

    [Theory]
    [InlineData(true, "forceNight")]
    [InlineData(false, "forceNoon")]
    public void Forcing_night_or_noon_switches_the_park_and_goes_back_to_the_title(bool night, string stored)
    {
        var menu = OpenMenu();
        if (night) Press(menu, "Page2/SetDateTimeZoneNight");
        else Press(menu, "Page2/SetDateTimeZoneNoon");
        Assert.Equal(stored, SettingsStore.GetString("ForceDateTimeZone"));
        Assert.Equal(night, GameDateTime.IsNightZone(new DateTime(2026, 1, 1, 12, 0, 0)));
        Assert.Equal(night, GameDateTime.IsNightZone(new DateTime(2026, 1, 1, 23, 0, 0)));
        Assert.Equal(1, world.Published("Veko.API.Error.ForceReload|タイトル画面に戻ります。"));
        Press(menu, "Page2/SetDateTimeZoneReset");
        Assert.False(GameDateTime.IsNightZone(new DateTime(2026, 1, 1, 12, 0, 0)));
        Assert.True(GameDateTime.IsNightZone(new DateTime(2026, 1, 1, 23, 0, 0)));
    }

    [Fact]
    public void The_status_test_sends_only_a_chosen_status_and_refuses_the_empty_row_with_a_message()
    {
        var menu = OpenMenu();
        Assert.Equal(["200", "403", "404", "500", ""], menu.httpStatusDropdown!.options);
        menu.httpStatusDropdown.value = 4;
        Press(menu, "Page2/OnClickHttpStatus");
        Assert.Equal(DebugMenuModal.InvalidHttpStatus, Assert.Single(messages));
        world.Host.Step(3);
        Assert.Empty(sent.OfType<HttpStatus>());

        menu.httpStatusDropdown.value = 1;
        Press(menu, "Page2/OnClickHttpStatus");
        world.RunUntil(() => world.Published("API.Error.HTTPStatus") > 0, "status 403");
        Assert.Equal("develop/http-status/403", sent.OfType<HttpStatus>().First().endPoint);
    }

    [Fact]
    public void The_status_500_test_ends_after_six_sends_in_the_unrecoverable_modal_whose_button_asks_for_the_splash()
    {
        ErrorModalService.StartUp();
        try
        {
            var menu = OpenMenu();
            menu.httpStatusDropdown!.value = 3;
            Press(menu, "Page2/OnClickHttpStatus");
            var shownTypes = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                world.RunUntil(() => ShownErrorModal() is not null, "an error modal");
                world.Host.Advance(0.6);
                var shown = ShownErrorModal()!;
                shownTypes.Add(shown.GetType().Name);
                if (shown is APIErrorUnrecoverableModal)
                {
                    shown.GetComponentInChildren<ErrorModalToTitleButton>()!.GetComponent<Button>()!.onClick.Invoke();
                    break;
                }
                shown.GetComponentInChildren<ErrorModalAPIRetryButton>()!.GetComponent<Button>()!.onClick.Invoke();
                world.Host.Step(2);
            }
            Assert.Equal(6, world.Published("API.Error.HTTPStatus"));
            Assert.Equal([.. Enumerable.Repeat(nameof(APIErrorHTTPStatusModal), 6), nameof(APIErrorUnrecoverableModal)], shownTypes);
            Assert.Equal(1, world.Published("Scene.Request.Change"));
        }
        finally
        {
            ErrorModalService.ShutDown();
        }
    }

    // The head of the error modals' queue once it is on screen and no close runs.
    private static ErrorModalBase? ShownErrorModal() =>
        ErrorModalService.instance is { isClosing: false, errorModalQueue.Count: > 0 } service && service.errorModalQueue.Peek() is { } head && head.gameObject.activeInHierarchy
            ? head : null;

    [Fact]
    public void The_increment_preview_walks_to_the_next_id_and_shows_only_that_record_with_the_menu_dimmed()
    {
        var previews = new List<Veko.Service.API.Model.NavigationFriend?>();
        listener.Subscribe<Veko.Service.API.Model.NavigationFriend?>("NavigationModal.Request.Preview", previews.Add);
        var menu = OpenMenu();
        // Dimmed for the preview, the menu shows only its second page: the first is hidden under it.
        Press(menu, "OpenPage2");
        Assert.True(menu.transform.Find("Panel/Page2")!.gameObject.activeSelf);
        Assert.False(menu.transform.Find("Panel/RecoverGeneration2nd")!.gameObject.activeSelf);
        menu.navigationFriendIdItem!.text = "101";
        Press(menu, "Page2/NavigationFriend/DrawFriendNavigationPlus");
        world.RunUntil(() => previews.Count == 1, "preview");
        Assert.Equal("111", menu.navigationFriendIdItem.text);
        Assert.Equal(111, previews[0]!.navigation_id);
        Assert.Equal(0.2f, menu.panelCanvasGroup!.alpha);
        Publisher.Publish("NavigationModal.Notice.Closed");
        world.Host.Step(2);
        Assert.Single(previews);
        Assert.Equal(1f, menu.panelCanvasGroup.alpha);

        // Without an id every set of the chosen friend, each after the last was closed.
        menu.navigationFriendIdItem.text = "";
        menu.friendNavigationDropdown!.value = 1;
        Press(menu, "Page2/NavigationFriend/DrawFriendNavigation");
        world.RunUntil(() => previews.Count == 2, "first set");
        Publisher.Publish("NavigationModal.Notice.Closed");
        world.RunUntil(() => previews.Count == 3, "second set");
        Assert.Equal([201L, 211L], previews.Skip(1).Select(p => p!.navigation_id));
        menu.ClosePage2();
        Assert.True(menu.transform.Find("Panel/RecoverGeneration2nd")!.gameObject.activeSelf);
        Assert.True(menu.transform.Find("Panel/OpenPage2")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_navigation_preview_is_drawn_over_the_dimmed_menu_and_taps_on_the_talk_turn_its_pages_to_the_end()
    {
        NavigationModalService.StartUp();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        try
        {
            var menu = OpenMenu();
            menu.navigationFriendIdItem!.text = "111";
            Press(menu, "Page2/NavigationFriend/DrawFriendNavigation");
            world.RunUntil(() => NavigationModalService.isNavigationModalOpened && GameObject.Find("NavigationModal") is not null, "talk shown");
            var talk = GameObject.Find("NavigationModal")!;
            Assert.True(talk.GetComponent<Canvas>()!.sortingOrder > menu.GetComponent<Canvas>()!.sortingOrder);
            Assert.Equal(0.2f, menu.panelCanvasGroup!.alpha);
            // Under the faded page an opaque ground hides the screens below the menu.
            var ground = menu.transform.Find(DebugMenuModal.PreviewGroundName)!;
            Assert.True(ground.gameObject.activeInHierarchy);
            Assert.Equal(0, ground.GetSiblingIndex());
            Assert.Equal(1f, ground.GetComponent<Image>()!.color.A);
            Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (((RectTransform)ground).anchorMin, ((RectTransform)ground).anchorMax));

            // As a player taps the talk on, page by page, until it closes.
            for (int i = 0; i < 20 && NavigationModalService.isNavigationModalOpened; i++)
            {
                world.Host.Advance(1);
                world.Host.Click(375, 667);
            }
            world.Host.Step(3);
            Assert.False(NavigationModalService.isNavigationModalOpened);
            Assert.Equal(1f, menu.panelCanvasGroup.alpha);
            Assert.False(ground.gameObject.activeSelf);
        }
        finally
        {
            NavigationModalService.ShutDown();
        }
    }

    [Theory]
    [InlineData("abc", DebugMenuModal.InvalidTalkId)]
    [InlineData("0", DebugMenuModal.InvalidTalkId)]
    [InlineData("987654", "うもトークID 987654は無効です。")]
    public void A_conversation_id_that_is_not_a_talk_with_friends_is_refused(string id, string message)
    {
        var menu = OpenMenu();
        menu.wumoTalkIdItem!.text = id;
        Press(menu, "Page2/WumoTalkFriendAppear");
        world.Host.Step(2);
        Assert.Equal(message, Assert.Single(messages));
        Assert.Equal(0, world.Published("Main.Request.DebugWumoTalkFriendAppear"));
    }

    [Fact]
    public void A_conversation_brings_its_friends_once_the_message_is_closed_and_a_second_tap_within_half_a_second_is_dropped()
    {
        var talk = Master.Holder<Master.FriendTalkFriendEntity>.List!.First();
        var menu = OpenMenu();
        menu.wumoTalkIdItem!.text = talk.friend_talk_id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        menu.WumoTalkFriendAppear();
        menu.WumoTalkFriendAppear();
        world.Host.Step(2);
        Assert.StartsWith("うもトークID " + talk.friend_talk_id + "\nに対応するフレンズを順番に出現させます。", Assert.Single(messages));
        Assert.Equal(0, world.Published("Main.Request.DebugWumoTalkFriendAppear"));
        Publisher.Publish("Modal.Notice.Closed", Modal.CommonMessage);
        world.Host.Step(2);
        Assert.Equal(1, world.Published("Main.Request.DebugWumoTalkFriendAppear"));
    }

    [Theory]
    [InlineData(Engine.Platform.RewardedVideoOutcome.Success, "1", "2", "3", "", "Closed")]
    [InlineData(Engine.Platform.RewardedVideoOutcome.ClosedEarly, "1", "", "2", "", "Closed")]
    [InlineData(Engine.Platform.RewardedVideoOutcome.FailedWhilePlaying, "1", "", "", "2", "Error")]
    public void The_video_test_lamps_and_counts_follow_the_stand_in_outcome(Engine.Platform.RewardedVideoOutcome outcome,
        string start, string finished, string closed, string error, string last)
    {
        Engine.Platform.RewardedVideoUtility.Outcome = outcome;
        Engine.Platform.RewardedVideoUtility.ClipSeconds = 1;
        new GameObject("MovieReward").AddComponent<MovieReward>();
        var menu = OpenMenu();
        world.RunUntil(() => menu.imageMovieRewardTestIsReady!.color.B == 1, "ready lamp");
        menu.MovieRewardTest();
        world.RunUntil(() => menu.textMovieRewardTestResultInfo!.text?.StartsWith(last, StringComparison.Ordinal) == true, "video ends");
        world.Host.Step(3);
        Assert.Equal((start, finished, closed, error), (menu.textMovieRewardTestStart!.text, menu.textMovieRewardTestFinished!.text,
            menu.textMovieRewardTestClosed!.text, menu.textMovieRewardTestError!.text));
        Assert.Equal(last + " : desktop-stand-in (Unknown)/ veko-desktop", menu.textMovieRewardTestResultInfo!.text);
        var lamp = last == "Error" ? menu.imageMovieRewardTestError! : menu.imageMovieRewardTestClosed!;
        Assert.Equal(last == "Error" ? (1f, 0f, 0f) : (0f, 1f, 1f), (lamp.color.R, lamp.color.G, lamp.color.B));
    }

    [Theory]
    [InlineData("6000", "AppLovin")]
    [InlineData("6999", "APA")]
    [InlineData("6003", "Unknown")]
    [InlineData(null, "Unknown")]
    public void Ad_networks_are_named_by_their_key(string? key, string name) => Assert.Equal(name, DebugMenuModal.AdNetworkName(key));

    [Fact]
    public void The_area_reset_goes_back_to_the_title_only_after_the_server_answered()
    {
        var menu = OpenMenu();
        world.Server.Players.Update(DataCache.UserId, p => p.Rests.Add(new LocalServer.State.PlayerRest { AreaId = 1, RestNo = 1, ToyId = 1 }));
        Press(menu, "Page2/ResetArea");
        Assert.Equal(0, world.Published("Veko.API.Error.ForceReload"));
        world.RunUntil(() => world.Published("Veko.API.Error.ForceReload") == 1, "area reset");
        Assert.Equal(1, world.Published("Veko.API.Error.ForceReload|" + DebugMenuModal.AreaResetDone));
        Assert.Empty(Player.Rests);
    }

    [Fact]
    public void The_switches_forget_the_server_or_the_player_or_start_the_motion_scene_with_a_fresh_modal_service()
    {
        var scenes = new List<Brennow.Settings.Scene>();
        listener.Subscribe<Brennow.Settings.Scene>("Scene.Request.Change", scenes.Add);
        var menu = OpenMenu();
        SettingsStore.SetString("LastSelectDomain", "local");
        Press(menu, "Page2/SelectDomain");
        Assert.Equal("", SettingsStore.GetString("LastSelectDomain"));
        Assert.Equal("", Config.URL.kAPI);
        Assert.Equal(1, world.Published("Veko.API.Error.ForceReload|タイトル画面に戻ります。"));

        var service = ModalService.instance;
        Press(menu, "Page2/GotoMotionDebug");
        Assert.NotSame(service, ModalService.instance);
        Assert.Empty(ModalService.instance!.store);
        Assert.Equal([Brennow.Settings.Scene.MotionDebug], scenes);

        string id = DataCache.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(id, File.ReadAllText(world.CredentialsPath));
        Press(menu, "Page2/DeleteUser");
        Assert.DoesNotContain(id, File.ReadAllText(world.CredentialsPath));
        Assert.Equal([Brennow.Settings.Scene.MotionDebug, Brennow.Settings.Scene.Splash], scenes);
    }
}
#endif
