/*
 * Runs TavomanCastResultProcessor on hand-written server events and checks, from the log of
 * published topics, what it presents, skips and reports. The constructor's subscriber plays the
 * background frame, the button layer and the modal service, each answering inside the request
 * itself. A test places the friend's object or leaves it out, publishes a result through Present,
 * and steps frames until GameContext.tavomanCastResultProcessNow drops. The snapshot of earlier
 * friends, the unsent reports and the tutorial progress are static, so they are reset or restored
 * around the tests.
 */
using Engine;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Tests.Park;

/// <summary>The cast-result presentation with the arrival effects: the park's answers come from small doubles, the modals from their stand-ins.</summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class CastResultPresenterTests : IDisposable
{
    private const long FriendId = 10001001;
    /// <summary>
    /// The configured friend limit of 100 is larger than the 51-entry snapshot set in the
    /// constructor; the snapshot test below depends on that mismatch.
    /// </summary>
    private readonly AppearEffectWorld world = new(config: c => c["user_area_max_friend"] = 100);
    private readonly Subscriber park = new();
    private readonly List<string> opened = new();

    public CastResultPresenterTests()
    {
        // Fresh zeroes in entries 0 to 50, so no friend counts as already present unless a test
        // writes its id here.
        GameContext.friendExistsBeforeAppear = new long[51];
        // Reports left by earlier tests would break the checks that exactly one report, or none,
        // is unsent.
        ClientReportHook.ClearUnsent();
        // The background frame and the button layer answer at once.
        park.Subscribe("BackGroundFrame.Request.DepthBack", () => Publisher.Publish("BackGroundFrame.Notice.DepthBackFinished"));
        park.Subscribe("Main.Request.ShowUI", () => Publisher.Publish("Main.Notice.ShowUIFinished"));
        // No modal service runs here: each modal is closed as soon as it is asked for.
        park.Subscribe<string, object?>(Veko.Service.Topic.Modal.Request.Open, (path, _) =>
        {
            // Paths are kept in the order they were asked for, so a test can compare the whole
            // list and also notice a modal too many.
            opened.Add(path);
            Publisher.Publish(Veko.Service.Topic.Modal.Notice.Closed, path);
        });
        var processor = new GameObject("Controller");
        Engine.Object.DontDestroyOnLoad(processor);
        processor.AddComponent<TavomanCastResultProcessor>();
        world.Host.Step();
    }

    public void Dispose()
    {
        park.Unsubscribe();
        GameContext.friendExistsBeforeAppear = new long[51];
        world.Dispose();
    }

    /// <summary>
    /// The text must be a JSON array of objects: a lone object fails the cast to a list, which is
    /// why the tests wrap Appear in brackets.
    /// </summary>
    private static TavomanCastResult Result(string events) =>
        new(null, ((List<object?>)Brennow.Conversion.Json.Decode(events)!).Cast<IDictionary<string, object?>>());

    /// <summary>
    /// One arrival on rest 1, spot 1, whose tap pays 10 experience, 5 coins and 1 wood. The friend
    /// id repeats FriendId, and the rest, toy and spot match SpotWithTalk, so a change here has to
    /// be made there too.
    /// </summary>
    private const string Appear = """
        {"event":"friend-appear","area_id":1,"area_rest_no":1,"toy_id":2,"toy_spot_no":1,"friend_id":10001001,"friend_motion_kind_id":1,
         "friend_motion_extend_id":0,"friend_motion_direction":"left","visible_end_last_sec":240,
         "tap-events":[{"event":"friend-take-exp","take_exp":10,"take_coin":5,"take_wood":1}]}
        """;

    /// <summary>
    /// Builds the tree Area/Toys/Friend by hand, since no park scene is loaded; without this call
    /// the processor finds no object for the arriving friend.
    /// </summary>
    private static void FriendOnItsSpot()
    {
        var toys = new GameObject("Area");
        Engine.Object.DontDestroyOnLoad(toys);
        var node = new GameObject("Toys");
        node.transform.SetParent(toys.transform, false);
        var friend = new GameObject("Friend").AddComponent<FriendController>();
        friend.transform.SetParent(node.transform, false);
        friend.friendId = (int)FriendId;
        // With no reachable leaving time, the friend cannot go away in the middle of a
        // presentation.
        friend.friendLeaveAt = DateTime.MaxValue;
    }

    /// <summary>
    /// Publishes a result and runs frames until the processor clears its flag, failing after the
    /// limit in seconds. The player action runs once per check, before the flag is read, so a test
    /// can act while the presentation waits.
    /// </summary>
    private void Present(TavomanCastResult result, double limit = 20, Action? player = null)
    {
        Publisher.Publish(TavomanCastResultProcessor.ResultTopic, result);
        // The flag must already be up when Publish returns; otherwise the loop below would end on
        // its first check and the test would pass without any presentation.
        Assert.True(GameContext.tavomanCastResultProcessNow);
        world.RunTapping(() =>
        {
            player?.Invoke();
            return !GameContext.tavomanCastResultProcessNow;
        }, limit, "the presentation over");
    }

    // The arrival's spot in the cached area, with the friend's talk.
    private static void SpotWithTalk(string page) =>
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["user_areas"] = new Dictionary<long, UserArea>
            {
                [1] = new((Dictionary<string, object?>)Brennow.Conversion.Json.Decode($$"""
                    {"area_id":1,"area_rests":[{"rest_no":1,"toy_id":2,"toy_spots":[{"toy_id":2,"toy_spot_no":1,"friend_id":{{FriendId}},
                     "friend_motion_kind_id":1,"friend_motion_extend_id":0,"friend_motion_direction":"left","visible_end_last_sec":600,
                     "navigation_friend_bodys":["{{page}}"]}]}]}
                    """)!),
            },
        }, null);

    /// <summary>
    /// The friend is in place, so the presentation reaches the talk, but nobody answers its start
    /// request. The processor has to go on by itself within the limit of Present.
    /// </summary>
    [Fact]
    public void A_guide_talk_that_never_starts_does_not_hold_the_presentation()
    {
        // No guide service runs here: the talk is asked for and never opens.
        FriendOnItsSpot();
        Present(Result("[" + Appear + "]"));

        var topics = world.Log.Topics();
        Assert.Contains("NavigationModal.Request.Start", topics);
        Assert.DoesNotContain("NavigationModal.Notice.Opened", topics);
        // IndexOf gives -1 for a missing topic, so this also fails when no reward was published at
        // all; that the talk's start is present was checked above.
        Assert.True(topics.IndexOf("Main.Notice.GainRewardAnim") > topics.IndexOf("NavigationModal.Request.Start"));
        Assert.Contains("Main.Notice.TavomanCastResultEnd", topics);
        // The processor leaves this marker at its normal end; an absent result leaves a different
        // one, checked in the last test.
        Assert.Equal(" TCRP終了", GameContext.testString2);
    }

    /// <summary>
    /// A live guide service is already showing its tutorial box, so the arrival's talk cannot open.
    /// The test checks that the presentation goes on within a few frames and that the dropped talk
    /// does not appear once the box is gone.
    /// </summary>
    [Fact]
    public void A_guide_talk_dropped_while_another_box_shows_holds_nothing_and_never_shows_later()
    {
        // The guide's box is up when the arrival is presented: the tutorial's bun hint, which lets taps through.
        NavigationModalService.StartUp();
        // Tutorial progress is static, so the old value is kept and put back in the finally block
        // even when an assertion fails.
        var progress = GameContext.tutorialProgress;
        GameContext.tutorialProgress = GameContext.TP.TavomanSelectButtonRequest;
        try
        {
            FriendOnItsSpot();
            // Puts the friend into the snapshot, so FriendExistCheck takes it for one that was
            // there before the request.
            GameContext.friendExistsBeforeAppear[0] = FriendId;
            Publisher.Publish("NavigationModal.Request.Tutorial");
            Assert.True(NavigationModalService.isNavigationModalOpened);
            Present(Result("[" + Appear + "]"));

            // Single also proves that the talk was asked for exactly once and not retried after
            // being dropped.
            var talk = world.Log.Of("NavigationModal.Request.Start").Single();
            var reward = world.Log.Of("Main.Notice.GainRewardAnim").Single();
            // Both log entries carry their frame number: a reward at frame 104 for a talk at frame
            // 100 passes, one at frame 105 does not.
            Assert.True(reward.Frame - talk.Frame < 5, $"the presentation waited {reward.Frame - talk.Frame} frames for a dropped talk");
            // The stay message closes with the talk, so it is not opened for a talk that was dropped.
            Assert.DoesNotContain(TavomanCastResultProcessor.StayMessageModal, opened);

            // Moving the tutorial past the hint's step is what makes the hint close; the box is
            // not tapped.
            GameContext.tutorialProgress = GameContext.TP.TavomanSelectButtonSelected;
            world.Host.RunUntil(() => !NavigationModalService.isNavigationModalOpened, 3, "the hint closed");
            // Thirty more frames give a talk that was only queued the chance to show. The count
            // stays at 1, which is the hint's own opening.
            for (int i = 0; i < 30; i++) world.Host.Step();
            Assert.Equal(1, world.Log.Count("NavigationModal.Notice.Opened"));
        }
        finally
        {
            NavigationModalService.ShutDown();
            GameContext.tutorialProgress = progress;
        }
    }

    /// <summary>
    /// Pins the number of looks: with a wait of W seconds they fall at 0, W and so on up to 9W, and
    /// the tenth wait ends at 10W without another look. A friend placed at 9.5W therefore comes too
    /// late.
    /// </summary>
    [Fact]
    public void A_friend_is_looked_for_ten_times_so_one_that_comes_during_the_last_wait_is_reported_and_skipped()
    {
        Publisher.Publish(TavomanCastResultProcessor.ResultTopic, Result("[" + Appear + "]"));
        // Host time of the first look, null until the cover has opened; the moment of placing the
        // friend is measured from it.
        double? looking = null;
        world.RunTapping(() =>
        {
            // The first look follows the cover's opening; the friend comes halfway through the tenth wait.
            if (looking is null && world.Log.Count("Main.Request.AppearAnimationOpenCoverFinish") > 0) looking = world.Host.Now;
            // The search for Area keeps this to one placement: once the tree exists, later checks
            // leave it alone.
            if (looking is { } t && world.Host.Now - t >= 9.5 * TavomanCastResultProcessor.FriendWaitSeconds && GameObject.Find("Area") is null)
                FriendOnItsSpot();
            return !GameContext.tavomanCastResultProcessNow;
        }, 20, "the presentation over");

        // One report for the whole search, not one for each failed look.
        var report = Assert.Single(ClientReportHook.Unsent);
        // The text still says that loading failed after 10 retries although the friend's object is
        // in the tree by now, which shows that no look followed the last wait.
        Assert.StartsWith("フレンズID: 10001001 / リトライ回数: 10 / 読み込み成功: False", (string)report["message"]!);
        Assert.DoesNotContain("Main.Request.AppearAnimationFriendTapBegin", world.Log.Topics());
    }

    /// <summary>
    /// Repeats the same arrival ten times in one world, so anything a single presentation leaves
    /// behind would add up and show in the final counts.
    /// </summary>
    [Fact]
    public void Ten_arrivals_in_a_row_leave_no_reward_icon_in_the_tree()
    {
        // The guide talks about each friend, and the icons rise while the player reads the page.
        NavigationModalService.StartUp();
        FriendOnItsSpot();
        SpotWithTalk("やあ");
        // Host time at which the guide's open page was first seen; null while no page is open or
        // just after a tap, so the next page gets its own second.
        double? shown = null;
        try
        {
            for (int i = 0; i < 10; i++)
                Present(Result("[" + Appear + "]"), player: () =>
                {
                    // The player reads the page for a second, then taps it away.
                    if (!NavigationModalService.isNavigationModalOpened) shown = null;
                    else if (shown is null) shown = world.Host.Now;
                    else if (world.Host.Now - shown > 1) { world.Host.Click(OverlayTapper.CentreX, OverlayTapper.CentreY); shown = null; }
                });
        }
        finally { NavigationModalService.ShutDown(); }

        // One closed talk per arrival: without it the icon counts below could come from
        // presentations that skipped the talk.
        Assert.Equal(10, world.Log.Count("NavigationModal.Notice.Closed"));
        // Each arrival showed its coin and wood icons, and the presentation took them away again.
        Assert.Equal(10, world.Log.Count("Main.Request.AppearAnimationFriendRewardFinish"));
        Assert.Equal(10, world.Log.Count("Main.Request.AppearAnimationGainExpFinish"));
        Assert.Equal(0, world.RewardIcons());
        // The effects must also be idle, not merely free of icons, or a later arrival would start
        // on top of unfinished work.
        Assert.False(world.Effects.isWorking);
    }

    /// <summary>
    /// The friend is written into the last entry, index 50, so the search must cover the whole
    /// array; the unknown id 12345 then makes it run to the end and stop there, although the limit
    /// allows 100.
    /// </summary>
    [Fact]
    public void A_friend_already_there_before_the_request_is_found_past_the_snapshot_end_without_a_crash()
    {
        // The server's limit (100) exceeds the 51 entries of the snapshot.
        GameContext.friendExistsBeforeAppear[50] = FriendId;
        Assert.True(TavomanCastResultProcessor.FriendExistCheck(FriendId));
        Assert.False(TavomanCastResultProcessor.FriendExistCheck(12345));
        // Taking a new snapshot must return normally under the limit of 100 as well; the result is
        // 0 because this test puts no friend into area 1.
        Assert.Equal(0, FriendAppearCheckService.SnapshotFriendsBeforeAppear(1));
    }

    /// <summary>
    /// FriendOnItsSpot is not called, so every look fails and the processor gives up with a report,
    /// then carries on to its normal end.
    /// </summary>
    [Fact]
    public void A_friend_whose_object_never_comes_is_reported_after_ten_waits_and_skipped()
    {
        Present(Result("[" + Appear + "]"));

        var report = Assert.Single(ClientReportHook.Unsent);
        // The stored title has a space in front of the constant.
        Assert.Equal(" " + TavomanCastResultProcessor.ReportTitle, report["title"]);
        // After the retry counts the report goes on with the arrival's own data, beginning with
        // its area, so a reader can tell which event failed.
        Assert.StartsWith("フレンズID: 10001001 / リトライ回数: 10 / 読み込み成功: False | FriendAppear: area_id: 1", (string)report["message"]!);
        var topics = world.Log.Topics();
        Assert.DoesNotContain("Main.Request.AppearAnimationFriendTapBegin", topics);
        Assert.Contains("Main.Notice.TavomanCastResultEnd", topics);
    }

    /// <summary>
    /// The friend's object is missing here too, as in the reported case above. What differs is the
    /// cached area, where rest 1 holds toy 3 while the event names toy 2, and that makes the
    /// processor drop the arrival quietly.
    /// </summary>
    [Fact]
    public void A_friend_whose_toy_was_changed_before_the_presentation_is_skipped_unreported()
    {
        // The answer came while toy 2 stood on rest 1; the player put toy 3 there before the park presented it.
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
        {
            ["user_areas"] = new Dictionary<long, UserArea>
            {
                [1] = new((Dictionary<string, object?>)Brennow.Conversion.Json.Decode("""{"area_id":1,"area_rests":[{"rest_no":1,"toy_id":3,"toy_spots":[]}]}""")!),
            },
        }, null);
        Present(Result("[" + Appear + "]"));

        // No report: a toy changed by the player is an ordinary event, unlike an object that fails
        // to load.
        Assert.Empty(ClientReportHook.Unsent);
        var topics = world.Log.Topics();
        Assert.DoesNotContain("Main.Request.AppearAnimationFriendTapBegin", topics);
        Assert.Contains("Main.Notice.TavomanCastResultEnd", topics);
    }

    /// <summary>
    /// With only a going-away event there is nobody to show, so the cover, the camera follow and
    /// the zoom must stay untouched.
    /// </summary>
    [Fact]
    public void A_result_without_arrivals_shows_only_its_closing_modals_and_rewards()
    {
        Present(Result("""[{"event":"going-away-friend","friend_ids":[10001002],"take_coin":3,"take_pkpk":0}]"""));

        var topics = world.Log.Topics().Where(t => !t.StartsWith("Audio", StringComparison.Ordinal)).ToList();
        // Compares the whole list, so a second modal or a different one fails.
        Assert.Equal(["GoingAwayFriendModal"], opened);
        Assert.DoesNotContain("Main.Request.AppearAnimationCloseCoverBegin", topics);
        Assert.DoesNotContain("Main.Request.UnSetCameraFollow", topics);
        Assert.DoesNotContain("Main.Request.OrthographicSizeAnim", topics);
        // Single makes sure that the coins are handed to the reward animation once; a second
        // publication would show them twice.
        var reward = (GainRewardAnimParams)world.Log.Of(GainRewardAnimParams.Topic).Single().Arg1!;
        Assert.Equal(3, reward.coin);
        // The background's way back is asked for before the reward flies.
        Assert.True(topics.IndexOf("BackGroundFrame.Request.DepthBack") < topics.IndexOf("Main.Notice.GainRewardAnim"));
    }

    [Fact]
    public void An_absent_result_only_goes_back_and_brings_the_buttons_back()
    {
        // The type argument has to be written out: a bare null gives the compiler nothing to infer
        // it from, and the type must match that of a normal result.
        Publisher.Publish<TavomanCastResult?>(TavomanCastResultProcessor.ResultTopic, null);
        world.Host.RunUntil(() => !GameContext.tavomanCastResultProcessNow, 3, "over");
        // The end routine runs alongside the depth-back.
        Assert.Equal(["Main.Request.UnSetCameraFollow", "Main.Request.ShowUI", "BackGroundFrame.Request.DepthBack"],
            world.Log.Topics().Where(t => t is "BackGroundFrame.Request.DepthBack" or "Main.Request.UnSetCameraFollow" or "Main.Request.ShowUI").ToList());
        // The marker for an absent result differs from the normal end's, so this shows which path
        // the processor took.
        Assert.Equal(" TCRP終了Null", GameContext.testString2);
    }
}
