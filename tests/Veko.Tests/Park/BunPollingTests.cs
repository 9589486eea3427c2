/*
 * Runs a park against the local server and watches the polling from outside: road.Passes holds the
 * loop's numbered passes with their times, road.AreaAnswers counts the area's answers and
 * road.Topics keeps the published topics in order. Most tests note a count or position first, then
 * act through a topic, a GameContext flag or a shut down, and judge only what came afterwards.
 * GameContext and FriendAppearCheckService are static, so a value set there acts on the whole
 * running park.
 */
using Tellun;
using Veko.LocalServer.Faults;
using Veko.Main;
using Veko.Service.API;

namespace Veko.Tests.Park;

/// <summary>When the polling service asks for the area, and what brings it and the park's buttons back.</summary>
public sealed class BunPollingTests
{
    /// <summary>
    /// Pairs each pass with the next and keeps only pairs whose numbers follow on, so a break in
    /// the numbering adds no false gap. Passes 5, 6 and 7 at 1.0, 1.4 and 1.8 s give 0.4 twice. The
    /// result is sorted, so callers can take the middle element as the median, which one slow frame
    /// does not shift.
    /// </summary>
    private static List<float> Spacing(BunRoadWorld road, int fromPass) =>
        road.Passes.Zip(road.Passes.Skip(1)).Where(p => p.First.Pass >= fromPass && p.Second.Pass == p.First.Pass + 1)
            .Select(p => p.Second.Time - p.First.Time).Order().ToList();

    [Fact]
    public async Task Without_a_toy_a_due_timing_sends_no_request_and_two_start_requests_run_one_loop()
    {
        await using var road = await BunRoadWorld.StartAsync(withToy: false);
        // A toy the park has not been told of yet: the bun's times come, while the area the park holds has none.
        road.World.Server.Players.Update(road.PlayerId, p =>
        {
            p.Toys[BunRoadWorld.ToyId] = 1;
            p.Rests.Add(new Veko.LocalServer.State.PlayerRest { AreaId = 1, RestNo = 1, ToyId = BunRoadWorld.ToyId, Spots = [new() { SpotNo = 1 }] });
        });
        road.GiveFreeBun();
        Assert.True(DataCache.HasTavomanTimings());
        int answers = road.AreaAnswers;
        Publisher.Publish("FriendAppearCheck.Request.Start");
        Publisher.Publish("FriendAppearCheck.Request.Start");
        // LastOrDefault allows for a loop that has not recorded a pass yet.
        int from = road.Passes.LastOrDefault().Pass;

        road.RunFor(4);

        Assert.Equal(answers, road.AreaAnswers);
        // One loop: a pass every 0.4 s, not two.
        var spacing = Spacing(road, from);
        // Four seconds at 0.4 s hold ten passes; the range leaves room for waits that run over and
        // for one pass at the edge.
        Assert.InRange(road.Passes.Last().Pass - from, 7, 11);
        Assert.InRange(spacing[spacing.Count / 2], 0.39f, 0.47f);
    }

    [Fact]
    public async Task An_open_modal_holds_the_due_request_until_it_closes_while_a_forced_pass_polls_every_tenth_of_a_second()
    {
        await using var road = await BunRoadWorld.StartAsync();
        // The counter alone makes the park count as busy; no modal is really opened.
        GameContext.openModalCounter = 1;
        road.GiveFreeBun();
        int answers = road.AreaAnswers;
        road.RunFor(3);
        Assert.Equal(answers, road.AreaAnswers);

        int from = road.Passes.Last().Pass;
        Publisher.Publish("FriendAppearCheck.Request.ForceApiAndRestartCheck");
        road.RunFor(1.5);
        Assert.Equal(answers, road.AreaAnswers);
        // Starts one pass later, because the gap after the last pass before the forcing may still
        // have the normal length.
        var spacing = Spacing(road, from + 1);
        Assert.InRange(spacing[spacing.Count / 2], 0.09f, 0.15f);

        GameContext.openModalCounter = 0;
        road.Run(() => road.AreaAnswers > answers, 1, "the held request sent once the modal closed");
        road.Run(() => road.Topics.Count("Main.Notice.TavomanCastResultEnd") > 0, 20, "the arrival presented");
    }

    [Fact]
    public async Task A_shut_down_service_comes_back_through_the_watchdog_only_while_the_park_is_free()
    {
        await using var road = await BunRoadWorld.StartAsync(withToy: false);
        // Set before the shut down, so the watchdog never finds the service dead in a free park.
        GameContext.openModalCounter = 1;
        FriendAppearCheckService.ShutDown();
        // Longer than the 3.1 s allowed for the restart below, so a watchdog that ignored the
        // modal would have acted by now.
        road.RunFor(4);
        Assert.False(FriendAppearCheckService.isAlive);

        GameContext.openModalCounter = 0;
        double freed = road.World.Host.Now;
        int starts = road.Topics.Count("FriendAppearCheck.Request.Start");
        road.Run(() => FriendAppearCheckService.isAlive, 5, "the watchdog restarting the service");
        Assert.InRange(road.World.Host.Now - freed, 0, 3.1);
        // The restart goes through the ordinary start topic, and exactly once.
        Assert.Equal(starts + 1, road.Topics.Count("FriendAppearCheck.Request.Start"));
    }

    [Fact]
    public async Task An_area_answer_without_a_cast_result_brings_the_park_buttons_back()
    {
        // The arrival is due long after the forced request, however slowly this machine answers it.
        await using var road = await BunRoadWorld.StartAsync(firstArrivalSeconds: 60);
        road.GiveFreeBun();
        // Noted after the bun is given, so the start-up's own answers and topics stay out of the
        // checks.
        int start = road.Topics.Entries.Count, answers = road.AreaAnswers;

        // Forced before the timing is due: the answer settles nothing and carries no events.
        Publisher.Publish("FriendAppearCheck.Request.ForceApiAndRestartCheck");
        road.Run(() => road.AreaAnswers > answers, 5, "the forced area request");
        road.Run(() => road.Topics.Entries.Skip(start).Any(e => e.Topic == "Main.Notice.ShowUIFinished"), 6, "the buttons back");

        var after = road.Topics.Entries.Skip(start).Select(e => e.Topic).ToList();
        Assert.True(after.IndexOf("Main.Request.HideUI") < after.IndexOf("Main.Request.ShowUI"));
        Assert.DoesNotContain("Main.Notice.TavomanCastResult", after);
    }

    [Fact]
    public async Task A_shut_down_during_the_area_request_presents_nothing_and_brings_the_park_buttons_back()
    {
        await using var road = await BunRoadWorld.StartAsync();
        road.GiveFreeBun();
        int start = road.Topics.Entries.Count, answers = road.AreaAnswers;
        // Holds the answer back for 1.5 s, which leaves time to shut the service down between the
        // request and its answer.
        road.World.Server.Faults.Arm(ServerFault.DelayBy(TimeSpan.FromSeconds(1.5), "api/user_area"));

        road.Run(() => road.Topics.Entries.Skip(start).Any(e => e.Topic == "Veko.API.Notice.RequestStart"), 4, "the area request under way");
        FriendAppearCheckService.ShutDown();
        road.Run(() => road.AreaAnswers > answers, 5, "the late answer");
        // Gives a presentation time to begin, so that its absence below means something.
        road.RunFor(1);

        var after = road.Topics.Entries.Skip(start).Select(e => e.Topic).ToList();
        // Compares the last of each: however often the buttons were hidden, the final word must be
        // to show them.
        Assert.True(after.LastIndexOf("Main.Request.HideUI") < after.LastIndexOf("Main.Request.ShowUI"), string.Join(", ", after));
        Assert.DoesNotContain("Main.Notice.TavomanCastResult", after);
    }

    [Fact]
    public async Task Leaving_friends_go_to_the_leave_effect_in_one_batch_and_only_after_a_presentation()
    {
        await using var road = await BunRoadWorld.StartAsync(withToy: false);
        var effect = Engine.GameObject.Find("Controller")!.GetComponent<LeaveFriendsEffectController>()!;
        var first = new Engine.GameObject("Leaving1").AddComponent<FriendController>();
        var second = new Engine.GameObject("Leaving2").AddComponent<FriendController>();
        var third = new Engine.GameObject("Leaving3").AddComponent<FriendController>();
        // Their own leave times lie far ahead: only the notices below send them.
        first.friendLeaveAt = second.friendLeaveAt = third.friendLeaveAt = DateTime.MaxValue;

        // Both friends are published without a frame between them, so the effect must take them
        // together, in the order published. The third notice carries only a friend's id, with no
        // object to animate.
        Publisher.Publish(MainSceneController.FriendLeaveTopic, first);
        Publisher.Publish(MainSceneController.FriendLeaveTopic, second);
        Publisher.Publish(MainSceneController.FriendLeaveMessageTopic, 10001002);
        road.RunFor(0.2);
        Assert.True(effect.isAnimating);
        Assert.Equal([first, second], effect.leaveFriends);
        // The friend that left unseen is named at once: no balloon came before it.
        Assert.Contains(effect.leaveMessageParent!.Children, c => c.gameObject.activeSelf
            && c.Find("Balloon/Text")!.GetComponent<Engine.UI.Text>()!.text == "<color=#fc0>ライオン</color> が、どこかへ行ったみたいです");
        road.RunFor(1.5);
        // A destroyed engine object converts to false, so this checks that the effect removed the
        // friends from the scene.
        Assert.False(first);
        Assert.False(second);

        // While a cast result is being presented the third friend must wait outside the effect's
        // list; clearing the flag below lets it in within 0.2 s.
        GameContext.tavomanCastResultProcessNow = true;
        Publisher.Publish(MainSceneController.FriendLeaveTopic, third);
        road.RunFor(1);
        Assert.False(effect.isAnimating);
        Assert.Empty(effect.leaveFriends);
        GameContext.tavomanCastResultProcessNow = false;
        road.RunFor(0.2);
        Assert.Equal([third], effect.leaveFriends);
    }

    [Fact]
    public async Task After_a_video_bun_the_confirmation_waits_for_a_free_park_and_its_close_restarts_the_polling()
    {
        await using var road = await BunRoadWorld.StartAsync(withToy: false);
        // With the service stopped first, the polling seen at the end must have been started again
        // during the test.
        FriendAppearCheckService.ShutDown();
        GameContext.openModalCounter = 1;
        int start = road.Topics.Entries.Count;
        Publisher.Publish(MainSceneController.TavomanMovieFinishedTopic);
        road.RunFor(1);
        Assert.DoesNotContain(road.Topics.Entries.Skip(start), e => e.Topic == "Modal.Request.Open");

        GameContext.openModalCounter = 0;
        road.Run(() => road.Topics.Entries.Skip(start).Any(e => e.Topic == "Modal.Notice.Opened"), 3, "the confirmation open");
        var open = road.Topics.Entries.Skip(start).Single(e => e.Topic == "Modal.Request.Open");
        Assert.Equal((MainSceneController.TavomanMovieGetModal, true), ((string)open.Arg1!, (bool)open.Arg2!));
        // Opening the confirmation must not start the polling; that is left to its close.
        Assert.False(FriendAppearCheckService.isAlive);

        Publisher.Publish("Modal.Request.Close");
        road.Run(() => FriendAppearCheckService.isAlive, 2, "the polling back");
        var after = road.Topics.Entries.Skip(start).Select(e => e.Topic).ToList();
        Assert.True(after.IndexOf("Main.Request.LongPressCancel") < after.IndexOf("Modal.Request.Open"));
        // The last start is compared with the close, so an earlier start request cannot satisfy
        // the check.
        Assert.True(after.LastIndexOf("FriendAppearCheck.Request.Start") > after.IndexOf("Modal.Notice.Closed"));
    }

    [Fact]
    public async Task In_a_free_park_with_a_toy_a_due_timing_leaves_the_cache_with_the_next_pass_answer()
    {
        // Arrivals every minute while the toy's spots are free: the park fills.
        await using var road = await BunRoadWorld.StartAsync(firstArrivalSeconds: 5);
        road.GiveFreeBun();
        // overdueSince is the game time at which the current overdue spell began, or -1 outside
        // one; longest keeps the longest spell so far.
        double overdueSince = -1, longest = 0;
        double until = road.World.Host.Now + 600;
        // The condition serves as a probe: it measures each time it is evaluated and ends the run
        // only after 600 s, within the limit of 700.
        road.Run(() =>
        {
            var reading = FriendsRadarController.Reading(DataCache.TavomanTimings, DataCache.ServerNowTime());
            bool free = FriendAppearCheckServiceInstance.ParkIsFree();
            // A spell counts only while a timing is past due and the park is free; a null reading,
            // a new timing or a busy park ends it. Overdue from 12.0 to 12.6 s gives 0.6.
            if (reading is { LeftSeconds: < 0 } && free)
            {
                if (overdueSince < 0) overdueSince = road.World.Host.Now;
                longest = Math.Max(longest, road.World.Host.Now - overdueSince);
            }
            else overdueSince = -1;
            return road.World.Host.Now >= until;
        }, 700, "ten minutes of a bun");
        // The start-up's answer and one per spot.
        Assert.True(road.AreaAnswers >= 3);
        // One pass and its answer, with room for the answer's round trip.
        Assert.InRange(longest, 0, 1.5);
    }
}
