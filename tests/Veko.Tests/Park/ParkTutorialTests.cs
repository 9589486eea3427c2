/*
 * Plays a new player's tutorial through a simulated client and local server, then compares what
 * was published, shown and stored with what is expected. NewPlayerInThePark prepares a world that
 * has just entered the park with the tutorial unfinished, and RunTutorial drives the guide until
 * the end topic appears. Tests that need to stop midway drive a TutorialPlayer themselves inside a
 * RunUntil condition. The checks read the world's topic log, the server's player records and
 * static client state such as GameContext, DataCache and SettingsStore. Waits that count topics
 * depend on what the log already holds, so a second park entry or run must not start on old
 * entries.
 */
using System.Text.Json.Nodes;
using Engine;
using Tellun;
using Veko.LocalServer.Bundles;
using Veko.LocalServer.Faults;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Flow;
using Engine.UI;
using Veko.UI;

namespace Veko.Tests.Park;

/// <summary>A new player's first park entry through the tutorial to its end, against the local server.</summary>
public sealed class ParkTutorialTests
{
    /// <summary>
    /// Compared as a whole sequence, so a missing, repeated or swapped line fails. The first
    /// number, 4, occurs once in the list, which lets the rerun test use it to find where the
    /// second run begins.
    /// </summary>
    private static readonly int[] Voices = [4, 5, 6, 7, 8, 10, 13, 15, 18, 21, 22, 23, 25, 27, 28, 31, 32, 33, 34];

    [Fact]
    public void The_forced_first_arrival_asks_for_the_area_the_fixed_friend_and_motion_and_the_player_in_this_order()
    {
        // Only the area and the player are passed in; the friend and the motion in the result are
        // fixed by the method itself.
        var fields = MainSceneController.TutorialAreaFields(3, 100000001);
        Assert.Equal(["area_id", "quick_appear", "friend_id", "friend_motion_kind", "playerid"], fields.Keys);
        // The literal types are part of the check: a boxed long 3 does not equal a boxed int 3, so
        // area and player must be longs while friend and motion are ints.
        Assert.Equal([3L, true, 10001001, 1, 100000001L], fields.Values);
    }

    [Fact]
    public async Task A_new_player_is_led_from_the_first_text_through_the_free_bun_and_the_first_friend_to_the_stored_end()
    {
        await using var world = await NewPlayerInThePark();
        // Fetched through its parent while still hidden, as the next check shows; the same object
        // must be visible once the tutorial has ended.
        var menuButton = GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup")!.transform.Find("MenuButton")!.gameObject;
        // No way out of the park but the bun the guide asks for.
        Assert.Equal(["TavomanButton"], ParkButtons(active: true));
        // Filled by the listener below, one entry for each area request that carries quick_appear.
        // Ordinary area requests are left out, so the later Single check proves that the forced
        // arrival was asked for exactly once.
        var forcedFields = new List<List<string>>();
        var listener = new Subscriber();
        listener.Subscribe<Brennow.Service.API.APIBase>("API.Request.Start", api =>
        {
            // ToList copies the keys at the moment the request starts, so later changes to the
            // request's data cannot alter what is compared.
            if (api is Veko.Service.API.Area && api.requestData!.ContainsKey("quick_appear")) forcedFields.Add(api.requestData.Keys.ToList());
        });

        var player = RunTutorial(world);
        listener.Unsubscribe();

        Assert.Equal(Voices, world.Topics.Of("Audio.Request.Voice.Tutorial").Select(e => (int)e.Arg1!));
        // An exact sequence: the button is tapped once and the bun is taken once, in that order.
        Assert.Equal(["bun button tapped", "free bun taken"], player.Calls);
        Assert.Contains("bgm02", world.Topics.Of("Audio.Request.BGM.LoadAndPlay").Select(e => e.Arg1));
        // Other modals opened on the way are filtered out; only the order and number of these two
        // kinds count.
        Assert.Equal(["UserNameEntryModal", "TutorialImageModal", "TutorialImageModal"],
            world.Topics.Of("Modal.Request.Open").Select(e => (string)e.Arg1!).Where(p => p is "UserNameEntryModal" or "TutorialImageModal"));

        // The forced arrival: one area request with the tutorial's fields, the friend made on its toy and presented.
        Assert.Equal(["area_id", "quick_appear", "friend_id", "friend_motion_kind", "playerid"],
            Assert.Single(forcedFields).Where(MainSceneController.TutorialAreaFields(0, 0).ContainsKey));
        // Single also fails if a friend were presented twice. Convert.ToInt64 accepts the id
        // whether it was published as an int or a long.
        Assert.Equal(10001001L, Convert.ToInt64(world.Topics.Of("Main.Request.AppearAnimationFriendTapBegin").Single().Arg2));
        Assert.Equal("NavigationModal.CallPhase.Habitory", world.Topics.Of("NavigationModal.Request.Start").Single().Arg1);
        Assert.Single(world.Topics.Of("Main.Request.AppearAnimationGainExpBegin"));
        // Read from the server's record, not the client's cache: the forced arrival must have been
        // counted there once.
        Assert.Equal(1, world.Server.Players.Find(DataCache.UserId)!.Friends.Single(f => f.FriendId == 10001001).TotalAppeared);
        // The forced friend settled the free bun's timings: the radar waits for the next bun, not past a timing nobody asks for.
        Assert.False(DataCache.HasTavomanTimings());
        Assert.Equal("", Radar().leftTimeText!.text);

        Assert.Equal(GameContext.TP.Finished, GameContext.tutorialProgress);
        // The number is pinned as well as the name, so renumbering the enum fails here even though
        // the line above would still pass.
        Assert.Equal(30, (int)GameContext.tutorialProgress);
        Assert.Equal(1, SettingsStore.GetInt(TitleSceneController.TutorialClearKey, 0));
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
        // Only the last notice matters, since it tells the state in which the back button is left.
        Assert.Equal(true, world.Topics.Of("AndroidBackButton.Notice.OnOff").Last().Arg1);
        Assert.True(menuButton.activeSelf);
        Assert.Empty(ParkButtons(active: false));
        Assert.True(FriendAppearCheckService.isAlive);
    }

    /// <summary>The park layer's buttons (the debug tools' aside) that are shown, or hidden.</summary>
    private static List<string> ParkButtons(bool active)
    {
        var layer = GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup")!.transform;
        // Looks at direct children only, and at activeSelf, so hiding the whole layer would not
        // change the answer. An empty list for active: false therefore means that no park button
        // is still switched off.
        return Enumerable.Range(0, layer.childCount).Select(layer.GetChild).Where(c => c.GetComponent<Button>() is not null)
            .Where(c => !c.name.StartsWith("Debug", StringComparison.Ordinal) && c.gameObject.activeSelf == active).Select(c => c.name).ToList();
    }

    [Fact]
    public async Task At_the_bun_step_the_guides_box_leaves_the_bun_button_in_view_and_a_tap_on_it_moves_the_tutorial_on()
    {
        await using var world = await NewPlayerInThePark();
        // This test makes the tap on the bun button itself, with raw pointer events, so the player
        // must stop short of it.
        var player = new TutorialPlayer(new OverlayTapper(world.Host)) { StopAtBunButton = true };
        world.RunUntil(() =>
        {
            player.Drive();
            // The progress value alone is not enough: the guide must also be open, have announced
            // it, and have its 710 wide panel drawn, because the rectangles are read from the draw
            // list afterwards.
            return GameContext.tutorialProgress == GameContext.TP.TavomanSelectButtonRequest && NavigationModalService.instance is { isNavigationModalOpened: true }
                && world.Topics.Count("NavigationModal.Notice.Opened") > 0 && Drawn(world, "Panel", 710) is not null;
        }, 60, "the guide's box at the bun step");
        // The box's opening has come to rest.
        for (int i = 0; i < 20; i++) world.Host.Step();
        var box = Drawn(world, "Panel", 710)!.Value;
        var button = Drawn(world, "TavomanButton", 130)!.Value;

        // Y grows downwards, so the two are apart only if the button ends above the box's top or
        // begins below its bottom. With a box from 100 to 400, a button starting at 400 passes and
        // one starting at 390 fails. Sideways distance is ignored.
        Assert.True(button.Bottom <= box.Y || button.Y >= box.Bottom, $"the box {box} covers the bun button {button}");
        // Taps the centre of the drawn rectangle: x 20 and width 130 give 85. The step between
        // down and up lets the press be processed before the release.
        world.Host.PointerMove(button.X + button.Width / 2, button.Y + button.Height / 2);
        world.Host.PointerDown(button.X + button.Width / 2, button.Y + button.Height / 2);
        world.Host.Step();
        world.Host.PointerUp(button.X + button.Width / 2, button.Y + button.Height / 2);
        world.RunUntil(() => GameContext.tutorialProgress >= GameContext.TP.TavomanSelectButtonSelected, 2, "the tap taken by the bun button");
    }

    /// <summary>
    /// The width tells apart objects that share an owner name: for 710, a width of 709.6 matches
    /// and 709.5 does not. The cast to a nullable makes FirstOrDefault give null when nothing
    /// matches, instead of a zero rectangle that would look like a real one.
    /// </summary>
    private static Engine.Rendering.RectF? Drawn(StartupWorld world, string owner, float width) =>
        world.Host.DrawList.Commands.Where(c => c.Owner == owner && Math.Abs(c.Rect.Width - width) < 0.5f).Select(c => (Engine.Rendering.RectF?)c.Rect).FirstOrDefault();

    /// <summary>
    /// Each row pairs a name with an edit made to the server's JSON answer. The name also selects
    /// the expected count in the test, so renaming "no arrival" here means changing it there too.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> ThinAnswers => new()
    {
        // No arrival at all: nothing to present.
        { "no arrival", answer => answer.Remove("events") },
        // The arrival's rest is not in the cached area: its friend is presented without the spot's talk.
        { "rest not cached", answer => { foreach (var area in ((JsonArray)answer["datas"]!["user_areas"]!).OfType<JsonObject>()) area["area_rests"] = new JsonArray(); } },
    };

    [Theory]
    [MemberData(nameof(ThinAnswers))]
    public async Task A_forced_answer_without_the_arrival_or_its_rest_skips_what_reads_them_and_the_tutorial_still_ends(string what, Action<JsonObject> thin)
    {
        await using var world = await NewPlayerInThePark();
        // Armed only after the park has been entered, so the entry's own area answers arrive
        // unedited.
        world.Server.Faults.Arm(ServerFault.Rewrite(thin, "api/user_area"));

        RunTutorial(world);

        Assert.Equal(Voices, world.Topics.Of("Audio.Request.Voice.Tutorial").Select(e => (int)e.Arg1!));
        Assert.Equal(1, SettingsStore.GetInt(TitleSceneController.TutorialClearKey, 0));
        // With the event removed there is no friend to present, so 0; with only the rests emptied
        // the friend is still presented once. The guide topic checked next stays absent in both
        // cases.
        Assert.Equal(what == "no arrival" ? 0 : 1, world.Topics.Count("Main.Request.AppearAnimationFriendTapBegin"));
        Assert.Equal(0, world.Topics.Count("NavigationModal.Request.Start"));
    }

    [Fact]
    public async Task A_first_arrival_the_server_gave_already_is_told_with_its_message_and_the_tutorial_still_ends()
    {
        await using var world = await NewPlayerInThePark();
        // Its first answer was lost: the server gave the arrival, the game asks for it again.
        world.Server.Players.Update(DataCache.UserId, p => p.TutorialArrivalGiven = true);

        RunTutorial(world);

        // Arg1 is the modal and Arg2 its text, so the refusal must reach the player in the
        // server's own words. The next check makes sure it was not also published as an API error.
        Assert.Contains(world.Topics.Of("Modal.Request.Open"), e => (string?)e.Arg1 == "CommonMessageModal" && (string?)e.Arg2 == LocalServer.Endpoints.QuickAppear.ArrivalGivenText);
        Assert.DoesNotContain(world.Topics.Topics(), t => t.StartsWith("API.Error.", StringComparison.Ordinal));
        Assert.Equal(0, world.Topics.Count("Main.Request.AppearAnimationFriendTapBegin"));
        Assert.Equal(1, SettingsStore.GetInt(TitleSceneController.TutorialClearKey, 0));
    }

    /// <summary>
    /// Both cases leave the run at the same point: one starts the client again, the other reloads
    /// the main scene within the running client.
    /// </summary>
    [Theory]
    [InlineData("restart")]
    [InlineData("park left")]
    public async Task A_tutorial_left_after_its_free_bun_reruns_from_its_first_text_gets_the_bun_again_and_is_finished(string how)
    {
        await using var world = await NewPlayerInThePark();
        var first = new TutorialPlayer(new OverlayTapper(world.Host));
        // Driven by hand because RunTutorial would play on to the end; this run has to stop as
        // soon as the bun is taken.
        world.RunUntil(() => { first.Drive(); return first.Calls.Contains("free bun taken"); }, 60, "the free bun taken");
        long player = DataCache.UserId;
        // The client can record the bun before the server has stored it. Leaving earlier would not
        // test a rerun for a player who has already used the free bun.
        world.RunUntil(() => world.Server.Players.Find(player)!.LastTavomanBlueUsed != 0, 10, "the bun given on the server");
        // The radar counts down to the coming friend at once instead of asking for a bun.
        world.RunUntil(() => (Radar().leftTimeText?.text ?? "").StartsWith("あと ", StringComparison.Ordinal), 1, "the radar counting down");
        Assert.False(Radar().chargeMessageObj!.activeSelf);
        // The player reads the guide's next line slowly: nothing falls due unseen behind it.
        world.Host.Advance(60);
        // A countdown that had run past its time would show a minus sign.
        Assert.DoesNotContain("-", Radar().leftTimeText!.text);

        if (how == "restart")
        {
            world.StartClient();
            world.RunToTitleReady();
            world.Title!.OnTap();
        }
        else
        {
            // The client keeps running here, so the log still holds the first park start. Without
            // clearing it, the wait below would succeed at once.
            world.Topics.Entries.Clear();
            Publisher.Publish("Scene.Request.Change", Brennow.Settings.Scene.Main);
        }
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > 0, 40, "park entered again");
        Assert.False(GameContext.CheckTutorialIsEnd());

        var again = RunTutorial(world);

        // The left run may say its next line while the park goes; the rerun says every line from the first.
        Assert.Equal(Voices, world.Topics.Of("Audio.Request.Voice.Tutorial").Select(e => (int)e.Arg1!).SkipWhile(v => v != Voices[0]));
        Assert.Equal(["bun button tapped", "free bun taken"], again.Calls);
        Assert.DoesNotContain(world.Topics.Topics(), t => t.StartsWith("API.Error.", StringComparison.Ordinal));
        Assert.Equal(1, SettingsStore.GetInt(TitleSceneController.TutorialClearKey, 0));
        // Two buns were taken, but the first run was left before its arrival, so the friend has
        // appeared only once.
        Assert.Equal(1, world.Server.Players.Find(player)!.Friends.Single(f => f.FriendId == 10001001).TotalAppeared);
        Assert.Equal("", Radar().leftTimeText!.text);
    }

    [Fact]
    public async Task A_guide_talk_left_open_past_the_arrival_time_holds_the_radar_full_and_blinking_at_no_time_left()
    {
        await using var world = await NewPlayerInThePark();
        var player = new TutorialPlayer(new OverlayTapper(world.Host));
        // Waits for the cached timings too, since the next line takes their minimum.
        world.RunUntil(() => { player.Drive(); return player.Calls.Contains("free bun taken") && DataCache.HasTavomanTimings(); }, 60, "the free bun taken");
        long due = DataCache.TavomanTimings!.Min(t => t.unixtime);

        // No polling runs in the tutorial: the passed time stays cached while the guide's next line waits for a tap.
        world.RunUntil(() => DataCache.ServerNowTime() >= due + 117, 600, "two minutes past the arrival time");
        world.Host.Advance(0.5);
        // Still the same earliest time, so the radar checks below really run against a time that
        // has passed and not a fresh one.
        Assert.Equal(due, DataCache.TavomanTimings!.Min(t => t.unixtime));
        Assert.Equal("あと 0:00", Radar().leftTimeText!.text);
        Assert.Equal(1f, Radar().barImage!.fillAmount);
        Assert.True(Radar().blinkImageAnimator!.GetBool("isBlink"));
    }

    /// <summary>
    /// Looked up again on each call rather than kept, because tests that restart the client or
    /// reload the park would otherwise hold the old scene's radar.
    /// </summary>
    private static FriendsRadar Radar() => GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup/Radar/Bar")!.GetComponent<FriendsRadar>()!;

    [Fact]
    public async Task The_first_refresh_after_the_tutorial_meets_the_friend_the_park_started_with_and_shows_the_first_friends_challenge()
    {
        // The friends archive shows every bundle its master tables name, as in play; its first-visit guide was met before.
        await using var world = await NewPlayerInThePark(BundleContent.FromMasters(Veko.LocalServer.State.MasterFixture.Build(DateTimeOffset.UtcNow)));
        RunTutorial(world);
        // The tutorial shows no completion.
        Assert.DoesNotContain(world.Topics.Of("Modal.Request.Open"), e => Equals(e.Arg1, Modal.ChallengeComplete));

        // The player looks at the friends archive and comes back: the park's refresh tells of the clear.
        SettingsStore.SetInt("NavigationModal.CallPhase.FirstVisitFriendArchive", 2);
        var archive = GameObject.Find("UI Canvas/Panel/Contents/InvisibleGroup/FriendListButton")!.GetComponent<FriendListButton>()!;
        world.Host.Advance(1);
        archive.OnClick();
        world.RunUntil(() => GameContext.GetModalStackPeek() == Modal.FriendsArchive, 30, "the archive open");
        world.Host.Advance(1.5);
        // Counted before the back key is pressed, so the later wait needs a further park start and
        // cannot be met by the earlier ones.
        int parkStarts = world.Topics.Count(MainSceneController.InitializedTopic);
        world.Host.PressKey(Engine.Input.KeyCode.Escape);
        // The friend the park started with is met first; the player taps it and closes its notices.
        var tapper = new OverlayTapper(world.Host, readsTalks: true);
        ChallengeCompleteModal? shown = null;
        // The condition also does the playing: each poll first looks for the completion and only
        // then taps friends and closes notices. That order keeps the completion from being tapped
        // away before it is captured.
        world.RunUntil(() =>
        {
            if ((shown = ModalService.instance!.store.GetValueOrDefault(Modal.ChallengeComplete) as ChallengeCompleteModal) is not null) return true;
            tapper.Check();
            BunRoadWorld.TapNoticeClose();
            return false;
        }, 90, "the completion shown");
        Assert.Equal((Veko.Service.API.Model.FriendAppearEventType.ChallengeFriendClear, 1L), (shown!.cc!.type, shown.cc.id));
        Assert.Equal((300L, 3L), (shown.takeCoin, shown.takePkpk));
        Assert.Contains(world.Topics.Of("Main.Request.AppearAnimationFriendTapBegin"), e => Equals(e.Arg1, true) && Convert.ToInt64(e.Arg2) == 10002001);
        Assert.Contains(world.Topics.Of("Modal.Notice.Closed"), e => Equals(e.Arg1, Modal.FriendsNewAppear));
        Assert.Contains(DataCache.UserFriendDict.Keys, id => id == 10002001);

        // Closed, its reward flies into counters that end at the server's balances.
        shown.buttonTimer = 0;
        shown.CloseButtonSp();
        // Besides the new park start, every requested reward animation must have finished; two
        // requests need two finishes. Reading the counters earlier could catch a value in
        // mid-count.
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > parkStarts
            && world.Topics.Count(GainRewardAnimParams.FinishedTopic) >= world.Topics.Count(GainRewardAnimParams.Topic), 60, "the park started");
        world.Host.Advance(3);
        var stored = world.Server.Players.Find(DataCache.UserId)!;
        var counters = GameObject.Find("UI Canvas/Panel/Contents/CurrentStatus")!.transform;
        // The Pkpk counter shows one total, so the server's free and paid amounts are added before
        // comparing.
        Assert.Equal((stored.Coin, stored.PkpkFree + stored.PkpkPaid),
            (counters.Find("Coin")!.GetComponent<VekoItemCounter>()!.currentValue, counters.Find("Pkpk")!.GetComponent<VekoItemCounter>()!.currentValue));
    }

    /// <summary>
    /// Hands the world to the caller, who must dispose it. Without an argument it uses a small set
    /// of bundles; a test that opens screens showing more of them passes its own.
    /// </summary>
    private static async Task<StartupWorld> NewPlayerInThePark(BundleContent? bundles = null)
    {
        // The tutorial puts its own toy on the first rest.
        bundles ??= new BundleContent
        {
            AreaIds = [1, 2], ToyIds = [1, 2, AreaToyFactory.TutorialToyId], FriendIds = [1, 2, 10001001, 10002001], GachaIds = [1], GachaDesignIds = [1], TutorialVoices = 2,
        };
        // At noon: the end's day/night check leaves the park as it is.
        var world = await StartupWorld.StartAsync(new ShiftedClock(12, 0), bundles);
        // The client is started twice: the first run walks the new player through the title, the
        // second comes back as that player and enters the park by a tap.
        world.StartClient();
        TitleSceneTests.WalkNewPlayer(world);
        world.StartClient();
        world.RunToTitleReady();
        world.Title!.OnTap();
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > 0, 40, "park entered");
        // Guards the callers' starting point: a tutorial already finished would leave them nothing
        // to play.
        Assert.False(GameContext.CheckTutorialIsEnd());
        return world;
    }

    private static TutorialPlayer RunTutorial(StartupWorld world)
    {
        var player = new TutorialPlayer(new OverlayTapper(world.Host));
        // The guide advances only because the condition calls Drive on each poll. The log must
        // hold no end topic from an earlier run, or this returns after the first poll with the
        // tutorial unplayed.
        world.RunUntil(() => { player.Drive(); return world.Topics.Count(MainSceneController.TutorialEndTopic) > 0; }, 120,
            "tutorial end; last topics " + string.Join(", ", world.Topics.Topics().Where(t => !t.StartsWith("Audio", StringComparison.Ordinal)).TakeLast(20)));
        return player;
    }
}
