/*
 * Follows a bun from the tap on the park's button to the server's answer, for the free, the paid
 * and the video bun. The first theories call the text and fill functions directly, and the notice
 * test needs just a ModalWorld. The others start a BunRoadWorld, wait for the park to take taps,
 * open the selection, choose a bun and then check the bus log, the state in GameContext and the
 * player stored on the server. The log keeps growing during a test, so repeated events are judged
 * by a difference or by the last entry.
 */
using Brennow.Service.API;
using Engine;
using Engine.Platform;
using Engine.UI;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.Tests.Park;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.ParkScreens;

/// <summary>The bun button, its gauge and the bun selection, in the park against the local server.</summary>
public sealed class TavomanSelectTests
{
    /// <summary>
    /// The gauge is looked up below this path as well, so moving the button in the scene breaks
    /// both lookups.
    /// </summary>
    private const string ButtonPath = "UI Canvas/Panel/Contents/InvisibleGroup/TavomanButton";

    /// <summary>
    /// Smaller units are cut off and not rounded: 760 seconds read as 12 minutes, and 3605 lose
    /// their 5 seconds. The case of 25 hours reads as 1 hour because just the hours part of the
    /// TimeSpan is shown and the day is dropped.
    /// </summary>
    [Theory]
    [InlineData(59, "あと59秒")]
    [InlineData(40, "あと40秒")]
    [InlineData(12 * 60 + 40, "あと12分")]
    [InlineData(3600, "あと1時間0分")]
    [InlineData(3605, "あと1時間0分")]
    [InlineData(25 * 3600, "あと1時間0分")]
    public void The_rest_reads_hours_and_minutes_or_else_seconds(int seconds, string text) =>
        Assert.Equal(text, TavomanSelectModal.GetRestTimeStr(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// While resting, the fill grows in a straight line from 0.06 towards 0.94. With 0.5 of 300
    /// seconds left it is 0.06 + 0.88 × (1 − 0.5 / 300) ≈ 0.93853. At zero or below it jumps to 1,
    /// and a rest longer than the total stays at the floor.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 1f)]
    [InlineData(-5, 300, 1f)]
    [InlineData(300, 300, 0.06f)]
    [InlineData(150, 300, 0.5f)]
    [InlineData(0.5f, 300, 0.9385f + 0.00003f)]
    [InlineData(900, 300, 0.06f)]
    public void The_gauge_runs_from_its_floor_to_its_ceiling_and_is_full_when_ready(float rest, float total, float fill) =>
        Assert.Equal(fill, TavomanSelectButtonGauge.Fill(rest, total), 3);

    /// <summary>
    /// The case of null covers an opening without data, which must count as not asked and must not
    /// fail on the conversion.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(null, false)]
    public void The_used_bun_notice_shows_its_title_only_when_asked(bool? data, bool shown)
    {
        using var world = new Veko.Tests.UI.ModalWorld();
        Publisher.Publish(ModalTopic.Request.Open, Modal.TavomanMovieGet, (object?)data);
        world.Settle();
        Assert.Equal(shown, world.Open(Modal.TavomanMovieGet).transform.Find("Panel/Title")!.gameObject.activeSelf);
    }

    [Fact]
    public async Task Button_and_robot_share_one_guard_and_the_modal_gives_the_blue_bun()
    {
        await using var road = await BunRoadWorld.StartAsync();
        var button = GameObject.Find(ButtonPath)!.GetComponent<Button>()!;
        var gauge = GameObject.Find(ButtonPath + "/Gauge")!.GetComponent<Image>()!;
        // A fill of exactly 1 means that the bun is ready. Tapping while a phase blocks the park
        // or the rest still runs would test something else.
        road.Run(() => GameContext.CheckGamePhaseScreenTapOk() && gauge.fillAmount == 1f, 10, "the park free and the bun ready");

        button.onClick.Invoke();
        button.onClick.Invoke();
        // The robot's way in is the same topic that the button leads to. Sent right after two
        // taps, it must be stopped by the same guard, so that one opening is requested in total.
        Publisher.Publish(TavomanSelectButton.TapTopic, true);
        Assert.Equal(1, Opens(road));
        Assert.Equal(GameContext.GP.TavomanTapped, GameContext.gamePhase);
        var modal = WaitOpen(road);

        // The phase comes back while the modal is still open; the guard has run out by then, for the robot too.
        road.RunFor(0.6);
        Assert.Equal(GameContext.GP.NotSet, GameContext.gamePhase);
        Publisher.Publish(TavomanSelectButton.TapTopic, true);
        // Counts requests on the bus and not open modals. The first selection is still open, and
        // the second request shows that the guard has let go.
        Assert.Equal(2, Opens(road));

        // Taken at once: too soon after the opening; then once, however often it is tapped.
        modal.startTimeBase = Time.realtimeSinceStartup;
        // With the start time set to this very moment the choice is ignored. Taking one second off
        // it below makes the modal look old enough, without running frames.
        modal.SelectNormal();
        Assert.Equal(0, road.Topics.Count(MainSceneController.TavomanDistributeTopic));
        modal.startTimeBase -= 1;
        modal.normalBtn!.onClick.Invoke();
        modal.normalBtn.onClick.Invoke();
        // Two taps on the bun give one distribution. The selection has to refuse the second
        // itself, because it is still open at that moment.
        Assert.Equal([TavomanDistributeType.Free], road.Topics.Of(MainSceneController.TavomanDistributeTopic).Select(e => e.Arg1));
        Assert.Contains(road.Topics.Of("Audio.Request.Voice.Play"), e => e.Arg1 == Veko.Audio.Voice.TavomanDistribute);
        // Waits for the server's answer as well as for the closing, since the gauge checks below
        // need a rest that has begun.
        road.Run(() => road.Topics.Count("Veko.API.Response.FoodUse") > 0 && !Open(), 10, "the bun given and the modal closed");

        // The blue rest has begun: the gauge shows its floor from the next 15th frame on, and moves only on those.
        var probe = new GameObject("GaugeProbe").AddComponent<GaugeProbe>();
        // Attached while the gauge is still full, so the probe is already watching when the fill
        // drops.
        probe.gauge = gauge;
        road.Run(() => gauge.fillAmount < 1f, 2, "the gauge emptied");
        // The rest has just begun, so the fill may lie a little above the floor of 0.06 but not
        // below it.
        Assert.InRange(gauge.fillAmount, 0.06f, 0.07f);
        road.RunFor(3);
        // Needed because Assert.All passes on an empty list: without two recorded changes the
        // check on the frames would prove nothing.
        Assert.True(probe.changes.Count >= 2, "the gauge did not move on");
        Assert.All(probe.changes, frame => Assert.Equal(0, frame % TavomanSelectButtonGauge.FramesPerUpdate));
        // Uses the engine object's conversion to bool, which is false for a destroyed object even
        // though the C# reference is not null.
        Assert.False(modal);
    }

    [Fact]
    public async Task A_bun_the_server_refuses_shows_its_message_and_leaves_the_park_usable_without_a_retry()
    {
        await using var road = await BunRoadWorld.StartAsync();
        var gauge = GameObject.Find(ButtonPath + "/Gauge")!.GetComponent<Image>()!;
        road.Run(() => GameContext.CheckGamePhaseScreenTapOk() && gauge.fillAmount == 1f, 10, "the park free and the bun ready");
        // Given on another install a moment ago, by a player past the tutorial (whose free bun is handed out
        // again): the server's rest has begun, this game's cache does not know.
        road.World.Server.Players.Update(road.PlayerId, p =>
        {
            p.Exp = Math.Max(p.Exp, 1);
            p.LastTavomanBlueUsed = p.LastTavomanBlueUsedThisArea = road.World.Clock.GetUtcNow().ToUnixTimeSeconds();
        });

        // The selection still offers the bun, because the change above was made on the server
        // alone. The refusal therefore has to come from the server's answer.
        var modal = OpenFromButton(road);
        modal.normalBtn!.onClick.Invoke();
        // The message opens a few frames after the answer, once the selection has gone: wait until it was up and went.
        bool messageSeen = false;
        // The message is closed again by the world's own player, so it may be up for a short while
        // only. The flag remembers that it was seen, and the wait ends once message, selection and
        // stack are all clear.
        road.Run(() =>
        {
            messageSeen |= ModalService.instance!.store.ContainsKey(Modal.CommonMessage);
            return messageSeen && !ModalService.instance.store.ContainsKey(Modal.CommonMessage) && !Open() && GameContext.GetModalStackPeek() is null;
        }, 10, "the message shown and closed");

        Assert.Contains(road.Topics.Of(ModalTopic.Request.Open), e => Equals(e.Arg1, Modal.CommonMessage) && Equals(e.Arg2, Veko.LocalServer.Endpoints.FoodUseEndpoints.RestingText));
        // The refusal is an answer the game expects. Error topics or a resume request would mean
        // that it was treated as a failed call and sent again.
        Assert.Empty(road.Topics.Topics("API.Error"));
        Assert.Empty(road.Topics.Topics("Veko.API.Error"));
        Assert.Equal(0, road.Topics.Count("API.Request.Resume"));
        // An empty schedule shows that the refused bun had no effect on the server: no friend is
        // on the way because of it.
        Assert.Empty(road.World.Server.Players.Find(road.PlayerId)!.ArrivalSchedule);
        // The park goes on: the bun button opens the selection again.
        int opens = Opens(road);
        // The first opening is still in the log, so the second is recognised by the count rising
        // by one.
        OpenFromButton(road);
        Assert.Equal(opens + 1, Opens(road));
    }

    [Fact]
    public async Task In_an_area_without_toys_the_robot_speaks_instead()
    {
        await using var road = await BunRoadWorld.StartAsync(withToy: false);
        road.Run(GameContext.CheckGamePhaseScreenTapOk, 10, "the park free");
        GameObject.Find(ButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        // Both halves are needed: the selection must not be requested, and the robot's line must
        // be requested once, with 0 as its argument.
        Assert.Equal(0, Opens(road));
        Assert.Equal([0], road.Topics.Of(Veko.Service.Topic.NavigationModal.Request.Pocobot3).Select(e => e.Arg1));
    }

    [Fact]
    public async Task In_the_tutorial_only_the_blue_bun_answers_and_the_modal_cannot_be_closed()
    {
        await using var road = await BunRoadWorld.StartAsync();
        road.Run(GameContext.CheckGamePhaseScreenTapOk, 10, "the park free");
        var button = GameObject.Find(ButtonPath)!.GetComponent<Button>()!;

        // Asked to tap the bun button: the tap moves the tutorial on and opens nothing.
        (GameContext.gamePhase, GameContext.tutorialProgress) = (GameContext.GP.Tutorial1, GameContext.TP.TavomanSelectButtonRequest);
        // Phase and progress both move on with this tap, and they are compared as a pair so that
        // one changing without the other is caught.
        button.onClick.Invoke();
        Assert.Equal((GameContext.GP.Tutorial2, GameContext.TP.TavomanSelectButtonSelected), (GameContext.gamePhase, GameContext.tutorialProgress));
        Assert.Equal(0, Opens(road));

        GameContext.tutorialProgress = GameContext.TP.TavomanSelectModalTapRequest;
        // Opened by topic because the button did not open anything in this phase. The progress is
        // set just before, since the selection's behaviour here depends on it.
        Publisher.Publish(ModalTopic.Request.OpenToOverlap, Modal.TavomanSelect, (object?)null);
        var modal = WaitOpen(road);
        road.RunFor(0.5);
        Assert.False(modal.closeBtnObj!.activeSelf);
        Assert.True(modal.normalBtn!.interactable);
        // Tries both ways out, the close button and the device's back button. Neither may have an
        // effect, which is checked further down once some frames have passed.
        modal.CloseButtonSp();
        Publisher.Publish(NeighbourTopics.BackButtonPushed);
        // Choosing the video would stop the music, so an unchanged count shows that the tap on the
        // video button did nothing. For the paid bun the hidden confirmation shows the same.
        int stops = road.Topics.Count("Audio.Request.BGM.Stop");
        modal.pkpkBtn!.onClick.Invoke();
        modal.movieBtn!.onClick.Invoke();
        road.RunFor(0.3);
        Assert.True(Open());
        Assert.False(modal.confirmModal!.activeSelf);
        Assert.Equal(stops, road.Topics.Count("Audio.Request.BGM.Stop"));

        modal.normalBtn.onClick.Invoke();
        Assert.Equal(GameContext.TP.TavomanSelectModalTapSelected, GameContext.tutorialProgress);
        Assert.Equal([TavomanDistributeType.Free], road.Topics.Of(MainSceneController.TavomanDistributeTopic).Select(e => e.Arg1));
        // Outside the tutorial the same choice plays this voice, so here its absence is part of
        // the rule and not an oversight in the test.
        Assert.DoesNotContain(road.Topics.Of("Audio.Request.Voice.Play"), e => e.Arg1 == Veko.Audio.Voice.TavomanDistribute);
        road.Run(() => !Open(), 5, "closed");
    }

    [Fact]
    public async Task The_pkpk_bun_waits_for_a_yes_and_the_server_takes_the_price()
    {
        await using var road = await BunRoadWorld.StartAsync();
        road.Run(GameContext.CheckGamePhaseScreenTapOk, 10, "the park free");
        // Kept before the purchase, because the expected balance is this value less 10.
        long pkpk = DataCache.User!.pkpk;
        var modal = OpenFromButton(road);
        Assert.Equal(["10", "10"], modal.pkpkCosts.Select(t => t!.text));
        Assert.True(modal.pkpkBtn!.interactable);

        modal.pkpkBtn.onClick.Invoke();
        Assert.True(modal.confirmModal!.activeSelf);
        // Closing the confirmation must leave the way open for a second try. The pauses of 0.6
        // seconds let the tap guard run out, so that the next tap counts.
        modal.CloseConfirm();
        Assert.False(modal.confirmModal.activeSelf);
        road.RunFor(0.6);
        modal.pkpkBtn.onClick.Invoke();
        road.RunFor(0.6);
        modal.UsePkpk();
        // One entry covers two things: the tap that was cancelled distributed nothing, and the yes
        // distributed once.
        Assert.Equal([TavomanDistributeType.Pkpk], road.Topics.Of(MainSceneController.TavomanDistributeTopic).Select(e => e.Arg1));
        road.Run(() => road.Topics.Count("Veko.API.Response.FoodUse") > 0 && !Open(), 10, "the red bun given");
        var player = road.World.Server.Players.Find(road.PlayerId)!;
        // The server keeps free and paid currency apart. Comparing the sum makes the check
        // independent of which of the two the price was taken from.
        Assert.Equal(pkpk - 10, player.PkpkFree + player.PkpkPaid);
    }

    /// <summary>
    /// One row per way a video can end: a label for failure messages, the outcome to play, the
    /// status the server must record, and the notice the player sees. A null notice stands for
    /// success, and the test branches on it.
    /// </summary>
    public static TheoryData<string, RewardedVideoOutcome, string, string?> VideoOutcomes => new()
    {
        { "watched", RewardedVideoOutcome.Success, "success", null },
        { "closed early", RewardedVideoOutcome.ClosedEarly, "non_reward", ChallengeVideoRoad.NotCompletedText },
        { "failed while playing", RewardedVideoOutcome.FailedWhilePlaying, "error", ChallengeVideoRoad.PlaybackFailedText },
    };

    [Theory]
    [MemberData(nameof(VideoOutcomes))]
    public async Task The_video_road_reports_and_gives_the_red_bun_only_when_watched(string what, RewardedVideoOutcome outcome, string status, string? message)
    {
        await using var road = await BunRoadWorld.StartAsync();
        // The outcome is static and is set before the player exists, so the video prepared next
        // already ends this way.
        RewardedVideoUtility.Outcome = outcome;
        new GameObject("MovieReward").AddComponent<MovieReward>();
        road.Run(() => GameContext.CheckGamePhaseScreenTapOk() && MovieReward.Instance!.IsReady, 10, "the park free and a video ready");
        var modal = OpenFromButton(road);
        Assert.True(modal.movieBtn!.interactable, what);
        // Each report goes while the video still counts as in use: the flags clear only after it.
        var inUseAtReport = new List<bool>();
        // Notes both flags at the moment a report request starts. Reading them after the video
        // would be too late, since they are cleared by then.
        new Subscriber().Subscribe<APIBase>("API.Request.Start", r => { if (r is AdMovieReport) inUseAtReport.Add(GameContext.movieWorking && GameContext.adMovie_using); });

        int stops = road.Topics.Count("Audio.Request.BGM.Stop");
        modal.movieBtn.onClick.Invoke();
        modal.movieBtn.onClick.Invoke();
        // Two taps stop the music once, so the second tap did not start another video.
        Assert.Equal(stops + 1, road.Topics.Count("Audio.Request.BGM.Stop"));
        road.Run(() => GameContext.movieWorking, 10, what + ": playing");
        // While the video plays the modal cannot be closed.
        modal.buttonTimer = 0;
        // With the timer cleared, the playing video is the one thing left that can refuse the
        // close. The notice topic staying at 0 shows that the refusal came before the close was
        // announced.
        modal.CloseButtonSp();
        Assert.Equal(0, road.Topics.Count(ModalTopic.Notice.CloseButtonPushed));

        // The end shows itself differently: after a watched video the selection closes by itself,
        // otherwise a notice is requested.
        road.Run(() => message is null ? !Open() : Notices(road).Count > 0, 20, what + ": ended");
        var report = road.World.Server.Players.Find(road.PlayerId)!.Challenges.AdReports.Single();
        Assert.Equal(("tavoman_red", status), (report.PlaceCode, report.Status));
        Assert.False(GameContext.movieWorking || GameContext.adMovie_using);
        // Two report requests leave for the single record found above, and both went out while the
        // flags were still set.
        Assert.Equal([true, true], inUseAtReport);
        if (message is null)
        {
            // The check for arriving friends is halted at this point. It runs again after the
            // used-bun notice is closed, which the end of this branch waits for.
            Assert.False(FriendAppearCheckService.isAlive);
            Assert.Equal(1, road.Topics.Count(MainSceneController.TavomanMovieFinishedTopic));
            Assert.Equal([TavomanDistributeType.Movie], road.Topics.Of(MainSceneController.TavomanDistributeTopic).Select(e => e.Arg1));
            road.Run(() => road.Topics.Count("Veko.API.Response.FoodUse") > 0, 10, "the red bun accepted");
            // The record is marked as used once the bun is accepted, so one watched video is tied
            // to one bun.
            Assert.True(report.Used);
            // Once the park is free, the used-bun notice; closed, the polling runs again.
            road.Run(() => GameContext.GetModalStackPeek() == Modal.TavomanMovieGet, 10, "the used-bun notice");
            Assert.True(ModalService.instance!.store[Modal.TavomanMovieGet].transform.Find("Panel/Title")!.gameObject.activeSelf);
            CloseNotice(road);
            road.Run(() => FriendAppearCheckService.isAlive, 10, "the polling back");
            return;
        }
        Assert.Equal(message, Notices(road)[^1]);
        Assert.Equal(0, road.Topics.Count(MainSceneController.TavomanDistributeTopic));
        CloseNotice(road);
        road.RunFor(1);
        // A failed playback leaves the modal for another try; a video left early closes it without a bun.
        Assert.Equal(outcome == RewardedVideoOutcome.FailedWhilePlaying, Open());
        Assert.Equal(0, road.Topics.Count(MainSceneController.TavomanDistributeTopic));
        // The case of a video left early ends here with the selection closed. What follows applies
        // to the failed playback alone.
        if (!Open()) return;

        // The try after a failure reports on its own record and gives the bun.
        RewardedVideoUtility.Outcome = RewardedVideoOutcome.Success;
        // The player has to prepare another video after the failure, and choosing before it is
        // ready would lead to the checks for readiness instead.
        road.Run(() => MovieReward.Instance!.IsReady, 10, "a video ready again");
        modal.buttonTimer = 0;
        modal.SelectMovie();
        road.Run(() => road.Topics.Count(MainSceneController.TavomanDistributeTopic) > 0, 20, "the second try watched");
        var reports = road.World.Server.Players.Find(road.PlayerId)!.Challenges.AdReports;
        // The failed try keeps its record and the second adds its own, in the order they happened.
        Assert.Equal(["error", "success"], reports.Select(r => r.Status));
    }

    [Fact]
    public async Task A_video_that_never_plays_reports_so_and_one_never_ready_is_checked_four_times()
    {
        await using var road = await BunRoadWorld.StartAsync();
        // A clip of 600 seconds is far longer than any wait in this test, so the video cannot come
        // to its end by itself.
        RewardedVideoUtility.ClipSeconds = 600;
        new GameObject("MovieReward").AddComponent<MovieReward>();
        road.Run(() => GameContext.CheckGamePhaseScreenTapOk() && MovieReward.Instance!.IsReady, 10, "the park free and a video ready");
        var modal = OpenFromButton(road);

        // The player's call went out, and the video closes before it ever played.
        modal.SelectMovie();
        road.Run(() => GameContext.movieWorking, 10, "asked to play");
        // Stops the player's own routines first, so that they cannot report a start or an end. The
        // close callback is then called by hand, which leaves a video that was closed without
        // having played.
        MovieReward.Instance!.StopAllRoutines();
        MovieReward.Instance.vekoOnCloseAd!("0", "0");
        road.Run(() => Notices(road).Count > 0, 10, "the notice");
        Assert.Equal("non_play_error", road.World.Server.Players.Find(road.PlayerId)!.Challenges.AdReports.Single().Status);
        Assert.Equal(ChallengeVideoRoad.NotCompletedText, Notices(road)[^1]);
        CloseNotice(road);
        road.Run(() => !Open(), 5, "closed without a bun");
        Assert.Equal(0, road.Topics.Count(MainSceneController.TavomanDistributeTopic));

        // Another clip holds the player: four checks half a second apart, then the failure, and no report.
        MovieReward.Instance.util!.Play();
        // The player is already busy with the clip started above, so this time the readiness
        // question keeps being answered with no.
        modal = OpenFromButton(road);
        // Created after the selection has opened, so questions asked during the opening are not
        // counted.
        var checks = new GameObject("ReadyProbe").AddComponent<ReadyProbe>();
        modal.SelectMovie();
        // The log still holds the notice from the first half, so the second one is recognised by
        // the count going above 1.
        road.Run(() => Notices(road).Count > 1, 10, "the failure");
        Assert.Equal(ChallengeVideoRoad.PlaybackFailedText, Notices(road)[^1]);
        Assert.Equal(4, checks.times.Count);
        // Four checks give three gaps. The tolerance of 0.05 around half a second allows for times
        // being taken on whole frames.
        foreach (var gap in checks.times.Zip(checks.times.Skip(1), (a, b) => b - a)) Assert.InRange(gap, 0.45f, 0.55f);
        // Still the one report from the first half: a video that was never ready does not produce
        // a record.
        Assert.Single(road.World.Server.Players.Find(road.PlayerId)!.Challenges.AdReports);
        CloseNotice(road);
        road.RunFor(0.5);
        Assert.True(Open());
    }

    /// <summary>Notes the frames on which the gauge's fill changed.</summary>
    private sealed class GaugeProbe : Behaviour
    {
        public Image? gauge;
        public readonly List<int> changes = new();
        /// <summary>
        /// Lies outside the range of a fill, so it marks that no value has been seen. The first
        /// value is stored without being noted as a change.
        /// </summary>
        private float last = -1;

        /// <summary>
        /// Runs after the Update calls of the same frame, so a change made there is noted with the
        /// frame it happened on.
        /// </summary>
        protected override void LateUpdate()
        {
            // The exact comparison is intended: a value that was not written stays identical, and
            // even the smallest step must be noted.
            if (gauge is null || gauge.fillAmount == last) return;
            if (last >= 0) changes.Add(Time.frameCount);
            last = gauge.fillAmount;
        }
    }

    /// <summary>Notes the game time of each readiness question the video player is asked.</summary>
    private sealed class ReadyProbe : Behaviour
    {
        public readonly List<float> times = new();
        /// <summary>
        /// Starts at the number of questions asked so far, since the call list is static and may
        /// hold older ones.
        /// </summary>
        private int seen = RewardedVideoUtility.Calls.Count(c => c == "IsPrepared");

        protected override void Update()
        {
            int now = RewardedVideoUtility.Calls.Count(c => c == "IsPrepared");
            // Adds one time per new question, so several within one frame are kept as separate
            // entries with the same time.
            for (; seen < now; seen++) times.Add(Time.time);
        }
    }

    /// <summary>The player closes the notice on top, once it has opened.</summary>
    private static void CloseNotice(BunRoadWorld road)
    {
        // The pattern covers both kinds of notice, and the condition after it applies to either.
        // Closing while the service is still busy could be lost, so the test waits for it to
        // settle.
        road.Run(() => GameContext.GetModalStackPeek() is Modal.CommonMessage or Modal.TavomanMovieGet && !ModalService.instance!.triggered, 10, "the notice open");
        Publisher.Publish(ModalTopic.Request.Close);
    }

    /// <summary>
    /// Lists the argument of each common message requested over another modal, in order and
    /// including those already closed. Callers therefore read the last entry or compare the count.
    /// </summary>
    private static List<object?> Notices(BunRoadWorld road) =>
        road.Topics.Of(ModalTopic.Request.OpenToOverlap).Where(e => Equals(e.Arg1, Modal.CommonMessage)).Select(e => e.Arg2).ToList();

    /// <summary>
    /// Counts requests in the log, so the number does not fall when a selection closes and also
    /// includes requests that did not lead to a new one.
    /// </summary>
    private static int Opens(BunRoadWorld road) =>
        road.Topics.Of(ModalTopic.Request.OpenToOverlap).Count(e => Equals(e.Arg1, Modal.TavomanSelect));

    /// <summary>
    /// Tells whether the selection exists at all, even with a notice lying over it. WaitOpen is
    /// stricter and asks for it to be on top with the service at rest.
    /// </summary>
    private static bool Open() => ModalService.instance!.store.ContainsKey(Modal.TavomanSelect);

    private static TavomanSelectModal WaitOpen(BunRoadWorld road)
    {
        road.Run(() => GameContext.GetModalStackPeek() == Modal.TavomanSelect && !ModalService.instance!.triggered, 10,
            "the bun selection open");
        return (TavomanSelectModal)ModalService.instance!.store[Modal.TavomanSelect];
    }

    internal static TavomanSelectModal OpenFromButton(BunRoadWorld road)
    {
        // The button's guard is static and may still run from an earlier tap, so both it and the
        // phase have to be free or the tap would be ignored.
        road.Run(() => TavomanSelectButton.buttonTimer <= 0 && GameContext.CheckGamePhaseScreenTapOk(), 10, "the button free");
        GameObject.Find(ButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        // The world's player closes notices as soon as they take a tap; the selection it just opened is not one.
        var closeNotices = road.CloseNotices;
        // Switched off during the wait so that the selection is not taken for a notice and closed.
        // The former setting is put back in the finally block, even when the wait fails.
        road.CloseNotices = false;
        try
        {
            var modal = WaitOpen(road);
            // A choice made right at the opening is ignored, so some time passes before callers
            // may tap.
            road.RunFor(0.4);
            return modal;
        }
        finally { road.CloseNotices = closeNotices; }
    }
}
