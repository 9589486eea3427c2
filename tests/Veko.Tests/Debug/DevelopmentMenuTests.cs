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
        world = await ApiWorld.StartAsync(new LocalServerOptions { DevelopTools = true }, screens: true);
        world.RegisterAndLogIn();
        // The tables after the login answer; the last one is applied after the others.
        new GameObject("masters").AddComponent<ApiWorld.RoutineRunner>().Run(Master.MasterInitializerFromAPI.Initialize(DataCache.masters));
        world.RunUntil(() => Master.Holder<Master.ChallengeEntity>.List is not null, "master tables");
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        ModalService.StartUp();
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
        Assert.Equal(["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"], Player.Presents.Select(p => p.Field));
        Assert.All(Player.Presents, p => Assert.Equal(7, p.Value));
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
        Assert.Equal([10L, 10L], Player.Presents.Select(p => p.Value));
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
        Assert.Equal([1L, 2, 3, 7, 8, 9, 10], Player.Presents.Select(p => p.Value));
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
    public void The_fills_meet_every_friend_with_its_extended_motions_and_the_experience_commands_set_the_level()
    {
        var menu = OpenMenu();
        Press(menu, "AddAllFriend");
        world.RunUntil(() => messages.Count == 1, "friend fill");
        long[] everyFriend = [10001001, 10001002, 10002001, 10002002, 10003001, 10004001];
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
}
#endif
