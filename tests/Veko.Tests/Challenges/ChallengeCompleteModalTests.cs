/*
 * Runs the challenge completion modal against a server in the same process and checks what the
 * player sees, what the log records and what the server stores. A test logs in through
 * LoggedInAsync, opens the modal with a completion built by Completion, presses its buttons by
 * calling methods, and moves game time on through the world's host. The video tests set up
 * RewardedVideoUtility or the server's player record, and add a MovieReward object, before the
 * bonus button is pressed. DataCache, GameContext, ModalService and RewardedVideoUtility are
 * static state shared with the game code, so values are set before the step that reads them.
 */
using Engine;
using Engine.Platform;
using Tellun;
using Veko.Main;
using Veko.Service;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Tests.Challenges;

/// <summary>The completion modal over the local server: its slots and buttons, and the video bonus road for each video outcome.</summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class ChallengeCompleteModalTests
{
    // The server's fixture tables are published relative to the real time.
    private static readonly DateTimeOffset Now = DateTimeOffset.UtcNow;

    /// <summary>
    /// The order matters: the server record is found through DataCache.User, which the log-in
    /// fills. Daily challenge 1 is then cleared on the server, so a completion for daily 1 has a
    /// bonus to claim.
    /// </summary>
    private static async Task<ChallengeWorld> LoggedInAsync()
    {
        var world = await ChallengeWorld.StartAsync(Now);
        world.LogIn();
        ChallengeClearedOnServer(world, 1);
        ClientReportHook.ClearUnsent();
        return world;
    }

    /// <summary>
    /// Writes straight into the server's player record, past the client. StartToday gets the world
    /// clock's time before the id is added, so the clear lands in the record for the server's
    /// current day. Needs a logged-in user.
    /// </summary>
    private static void ChallengeClearedOnServer(ChallengeWorld world, long dailyId) =>
        world.Server.Players.Update(DataCache.User!.playerid, p =>
        {
            LocalServer.Challenges.ChallengeTracker.StartToday(p.Challenges, world.Clock.GetUtcNow());
            p.Challenges.DailyCleared.Add(dailyId);
        });

    /// <summary>
    /// Holds the two keys the tests rely on, for example event "challenge-daily-clear" with id 3.
    /// The id is boxed as a long.
    /// </summary>
    private static ChallengeComplete Completion(string kind, long id) => new(new Dictionary<string, object?> { ["event"] = kind, ["id"] = id });

    /// <summary>
    /// Uses the plain Open request and not OpenToOverlap. The video tests take an OpenToOverlap
    /// entry in the log as the sign of a failure notice, so opening the completion that way would
    /// end their wait at once.
    /// </summary>
    private static ChallengeCompleteModal Open(ChallengeWorld world, ChallengeComplete cc)
    {
        Publisher.Publish(ModalTopic.Request.Open, Modal.ChallengeComplete, (object?)cc);
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete), 10, "completion open");
        var modal = (ChallengeCompleteModal)ModalService.instance!.store[Modal.ChallengeComplete];
        // The store holds the modal before it has settled, so half a second of game time passes
        // before a test looks at it or presses anything.
        world.Host.Advance(0.5);
        return modal;
    }

    /// <summary>
    /// Gives null when the object, the child path or the Text component is missing, so a wrong path
    /// shows up as null and not as an exception.
    /// </summary>
    private static string? Text(GameObject? o, string path) => o?.transform.Find(path)?.GetComponent<Engine.UI.Text>()?.text;

    [Fact]
    public async Task One_and_two_slots_the_watch_now_talk_and_a_plain_close()
    {
        await using var world = await LoggedInAsync();

        // Daily 3 pays a single reward: the second slot stays hidden, and the video slot repeats
        // the first slot's number because the bonus is the same amount again.
        var daily = Open(world, Completion("challenge-daily-clear", 3));
        Assert.True(daily.firstReward1Obj!.activeSelf);
        Assert.False(daily.firstReward2Obj!.activeSelf);
        Assert.Equal(Text(daily.firstReward1Obj, "Number"), Text(daily.movieReward1Obj, "Number"));
        Assert.True(daily.closeButtonPlayMovieRewardObj!.activeSelf);
        Assert.True(daily.moviePlayableObj!.activeSelf);
        Assert.True(daily.eventTagObj!.activeInHierarchy);
        // Each reward kind has a picture of its own.
        Assert.Equal(4, new[] { daily.spritePkpk, daily.spriteCoin, daily.spriteAttractionCoin, daily.spriteAttractionTicket }.Distinct().Count());
        Assert.Equal(1, world.Log.Count("Audio.Request.Voice.Play"));
        // The video is offered, not forced: its group has a close button of its own.
        daily.buttonTimer = 0;
        daily.closeButtonPlayMovieRewardObj.transform.Find("CloseButton")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete), 5, "closed");
        Assert.Contains(world.Log.Of(ModalTopic.Notice.Closed), e => e.Arg1 as string == Modal.ChallengeComplete);
        // Closing without the video publishes no reward fly-in, unlike the paid road further down,
        // where two are logged.
        Assert.Equal(0, world.Log.Count(GainRewardAnimParams.Topic));

        // Friend challenge 1 pays two rewards. Joining both numbers checks them and their slot
        // order in one go: 3 in the first slot, 300 in the second. This completion offers the
        // plain close button and no video group.
        var friend = Open(world, Completion("challenge-friend-clear", 1));
        Assert.True(friend.firstReward2Obj!.activeSelf);
        Assert.Equal("3|300", Text(friend.firstReward1Obj, "Number") + "|" + Text(friend.firstReward2Obj, "Number"));
        Assert.True(friend.closeButton1Obj!.activeSelf);
        Assert.False(friend.closeButtonPlayMovieRewardObj!.activeSelf);
        // Friend, conversation and area completions carry no tag plate.
        Assert.False(friend.eventTagObj!.activeInHierarchy);
        friend.CloseButtonSp();
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete), 5, "closed");

        // Three rewards (a row the fixture does not hold) and a conversation: no slots, a report, and the
        // watch-now button queues the talk once.
        Master.ChallengeFriend.List.Single(r => r.id == 2).take_coin = 600;
        // The queue is static, so it is emptied first to count only the presses made here, and
        // again at the end so that no entry is carried into another test.
        GameContext.wumoTalkWatchNowList.Clear();
        var talk = Open(world, Completion("challenge-friend-clear", 2));
        Assert.False(talk.firstRewardAllObj!.activeSelf);
        Assert.True(talk.closeButtonWumoTalkObj!.activeSelf);
        // The search includes inactive children, and Single throws unless exactly one watch-now
        // button is found. The two presses after it must leave one entry in the queue.
        var watch = talk.closeButtonWumoTalkObj.GetComponentsInChildren<CloseWumoTalkWatchNow>(true).Single();
        watch.CloseModal();
        watch.CloseModal();
        Assert.Equal([1], GameContext.wumoTalkWatchNowList);
        GameContext.wumoTalkWatchNowList.Clear();
    }

    /// <summary>The area completion's small kind mark stands over the name's start: over a centred one-line name it is centred too.</summary>
    [Theory]
    [InlineData("もりのエリアを ふっかつさせよう", true)]
    [InlineData("もりのエリアと うみのエリアと そらのエリアを ぜんぶ ふっかつさせて みんなを よぼう", false)]
    public async Task The_area_completions_kind_mark_stands_with_its_name(string comment, bool centred)
    {
        await using var world = await LoggedInAsync();
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?>
            { ["config"] = new ServerConfig(new Dictionary<string, object?> { ["generation_lock_publish"] = true }) }, null);
        // The comment is changed in the loaded master row itself, and before the modal opens,
        // because the modal takes its name text from that row.
        var row = Master.ChallengeArea.List.First();
        row.comment = comment;

        var modal = Open(world, Completion(TavomanCastResult.EventChallengeAreaClear, row.id));
        var caption = modal.captionHabitoryObj!.transform;
        var (kind, name) = ((Engine.UI.RectTransform)caption.Find("Kind")!, (Engine.UI.RectTransform)caption.Find("Name")!);
        Assert.True(kind.Find("Area")!.gameObject.activeInHierarchy);
        // Compares two booleans, so it checks both ways: the short name must be centred, and the
        // long one must have some other alignment.
        Assert.Equal(centred, name.GetComponent<Engine.UI.Text>()!.alignment == Engine.UI.TextAnchor.MiddleCenter);
        // A centred mark shares the name's X. Otherwise the left edges are compared, each as the X
        // minus half the width, with 12 units of slack: a name 400 wide at X 0 starts at -200, so
        // the mark may start at -188 at the latest.
        if (centred) Assert.Equal(name.anchoredPosition.X, kind.anchoredPosition.X);
        else Assert.True(kind.anchoredPosition.X - kind.size.X / 2 <= name.anchoredPosition.X - name.size.X / 2 + 12, $"the mark at {kind.anchoredPosition.X} leaves the name's start");
    }

    /// <summary>
    /// The columns are a label for failure messages, whether a video is ready, how it ends, the
    /// report statuses in order, and whether the bonus is paid. In the "never ready" row the
    /// outcome has no effect, since no video starts, and no report is expected.
    /// </summary>
    public static TheoryData<string, bool, RewardedVideoOutcome, string[], bool> Outcomes => new()
    {
        { "watched", true, RewardedVideoOutcome.Success, ["start", "success"], true },
        { "closed early", true, RewardedVideoOutcome.ClosedEarly, ["start", "non_reward"], false },
        { "failed while playing", true, RewardedVideoOutcome.FailedWhilePlaying, ["start", "error"], false },
        { "never ready", false, RewardedVideoOutcome.Success, [], false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task The_video_road_reports_claims_and_stays_closable(string what, bool ready, RewardedVideoOutcome outcome, string[] reports, bool paid)
    {
        await using var world = await LoggedInAsync();
        // Both switches are static and are set before the button is pressed, as the road reads
        // them while it runs.
        RewardedVideoUtility.Ready = ready;
        RewardedVideoUtility.Outcome = outcome;
        new GameObject("MovieReward").AddComponent<MovieReward>();
        world.Host.Advance(0.5);
        // The balance is read before the modal opens, to be compared with the balance after the
        // road has ended.
        long coin = DataCache.User!.coin;

        var modal = Open(world, Completion("challenge-daily-clear", 1));
        // Pressed twice in the same frame: the second press must do nothing, which the single
        // sound request shows.
        modal.PlayMovieReward();
        modal.PlayMovieReward();
        Assert.Equal(1, world.Log.Count("Audio.Request.SE.PlayName"));
        // Outside the park nothing flies the base reward in: the road goes on after its limit.
        try { world.Host.RunUntil(() => world.Log.Count(ModalTopic.Request.OpenToOverlap) > 0 || modal.panelMovieReward!.activeSelf, 30, what); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + string.Join(" ", world.Log.Entries.Select(x => x.Topic + ":" + x.Arg1).TakeLast(25)) + " " + string.Join(",", RewardedVideoUtility.Calls)); }
        // The wait above ends at the first notice or reward panel. One more second lets the
        // reports and the player answer arrive before the server and the cache are read.
        world.Host.Advance(1);

        var sent = world.Server.Players.Find(DataCache.User!.playerid)!.Challenges.AdReports;
        // The server keeps one entry for the playback and the later status replaces "start", so a
        // watched video leaves one entry with "success", not two. With no report expected, there
        // must be no entry at all.
        Assert.Equal(reports.Length > 0 ? 1 : 0, sent.Count);
        if (reports.Length > 0) Assert.Equal(reports[^1], sent[0].Status);
        Assert.Equal(paid, modal.panelMovieReward!.activeSelf);
        // The bonus for daily 1 is 100 coins. A road that ends without payment leaves the balance
        // as it was.
        Assert.Equal(paid ? coin + 100 : coin, DataCache.User!.coin);
        Assert.False(GameContext.movieWorking || GameContext.adMovie_using);
        if (paid)
        {
            modal.buttonTimer = 0;
            modal.CloseButtonSp();
            // The list covers the whole log, so it proves the order too: the base reward's
            // animation comes first and the bonus animation second, with no third one.
            var flyIns = world.Log.Of(GainRewardAnimParams.Topic).Select(e => ((GainRewardAnimParams)e.Arg1!).name).ToList();
            Assert.Equal([ChallengeCompleteModal.PreMovieAnim, ChallengeCompleteModal.MovieRewardAnim], flyIns);
        }
        else
        {
            var messages = world.Log.Of(ModalTopic.Request.OpenToOverlap).Select(e => e.Arg2 as string).ToList();
            // A video that fails while playing also closes: it still ends as a failed playback.
            bool failed = outcome == RewardedVideoOutcome.FailedWhilePlaying || !ready;
            // Only the early close gets the completion's own text. A failed playback and a video
            // that was never ready share the playback text.
            Assert.Equal([failed ? ChallengeVideoRoad.PlaybackFailedText : ChallengeCompleteModal.FailedText], messages);
            // The player closes the notice; the completion then closes itself or offers its close button.
            Assert.Equal(Modal.CommonMessage, GameContext.GetModalStackPeek());
            Publisher.Publish(ModalTopic.Request.Close);
            world.Host.Advance(1.5);
            // Two endings are accepted here: the modal has closed itself, or it is still open and
            // must then show its plain close button. Both meet at the wait below, which requires
            // it to be gone.
            if (ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete))
            {
                Assert.True(modal.closeButton1Obj!.activeSelf, what);
                modal.buttonTimer = 0;
                modal.CloseButtonSp();
            }
        }
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete), 10, what + ": closed");
    }

    [Fact]
    public async Task A_bonus_the_server_refuses_shows_its_message_and_no_reward_panel()
    {
        await using var world = await LoggedInAsync();
        // Paid already on another install: this completion's offer is stale.
        world.Server.Players.Update(DataCache.User!.playerid, p => p.Challenges.DailyRewarded.Add(1));
        new GameObject("MovieReward").AddComponent<MovieReward>();
        world.Host.Advance(0.5);
        long coin = DataCache.User!.coin;

        var modal = Open(world, Completion("challenge-daily-clear", 1));
        // Taken after the modal is open, so that only player reads caused by the video road can
        // change the count.
        int reads = world.Answered(nameof(UserApi));
        modal.PlayMovieReward();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CommonMessage), 30, "message shown");
        world.Host.Advance(1);

        // The refusal comes through the plain Open request, with its text as the second argument.
        // The completion was opened on the same topic, which is why the last entry is the one
        // read.
        Assert.Equal(LocalServer.Challenges.ChallengeBonusEndpoints.NoBonusText, world.Log.Of(ModalTopic.Request.Open).Last().Arg2);
        // The paid path reads the player again and shows the reward panel; a refusal does neither.
        Assert.Equal(reads, world.Answered(nameof(UserApi)));
        // The modal may be gone by now, so it is tested first and its panel is read only while it
        // still exists. The next line looks at the server's coins and not at the cached ones.
        Assert.False(modal && modal.panelMovieReward!.activeSelf);
        Assert.Equal(coin, world.Server.Players.Find(DataCache.User!.playerid)!.Coin);
        Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => ModalService.instance!.store.Count == 0, 10, "message closed");
    }

    [Fact]
    public async Task A_bonus_refused_over_the_area_list_closes_after_its_message_and_gives_back_the_list()
    {
        await using var world = await LoggedInAsync();
        world.Server.Players.Update(DataCache.User!.playerid, p => p.Challenges.DailyRewarded.Add(1));
        RewardedVideoUtility.ClipSeconds = 1;
        new GameObject("MovieReward").AddComponent<MovieReward>();
        new GameObject("Controller").AddComponent<AreaListSceneController>();
        // An entry in the store is not enough: the wait also needs the modal service to be idle,
        // so that the next open request does not meet one still in progress.
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.AreaList) && !ModalService.instance.triggered, 15, "area list open");

        // OpenToOverlap keeps the area list underneath, which is the case tested here. The Open
        // helper sends the other request.
        Publisher.Publish(ModalTopic.Request.OpenToOverlap, Modal.ChallengeComplete, (object?)Completion("challenge-daily-clear", 1));
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete) && !ModalService.instance.triggered, 10, "completion open");
        world.Host.Advance(0.5);
        var modal = (ChallengeCompleteModal)ModalService.instance!.store[Modal.ChallengeComplete];
        modal.PlayMovieReward();
        world.Host.RunUntil(() => ModalService.instance!.store.ContainsKey(Modal.CommonMessage) && !ModalService.instance.triggered, 30, "message shown");
        // The stack is listed from the top down, so the message comes first and the area list
        // last.
        Assert.Equal([Modal.CommonMessage, Modal.ChallengeComplete, Modal.AreaList], GameContext.modalStack!);

        // A single close request takes away the message. The completion must then go without
        // another one, leaving the area list on the stack and asking for no scene change.
        Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete) && !ModalService.instance.triggered, 10, "the completion closes itself");
        Assert.Equal([Modal.AreaList], GameContext.modalStack!);
        Assert.DoesNotContain(world.Log.Entries, e => e.Topic == "Scene.Request.Change");
    }

    [Fact]
    public async Task The_watchdog_ends_a_video_that_never_comes_back()
    {
        await using var world = await LoggedInAsync();
        // Ten minutes is longer than the game time this test runs, so the clip cannot end by
        // itself and only the countdown can stop it.
        RewardedVideoUtility.ClipSeconds = 600;
        new GameObject("MovieReward").AddComponent<MovieReward>();
        world.Host.Advance(0.5);
        var modal = Open(world, Completion("challenge-daily-clear", 1));
        modal.PlayMovieReward();
        world.Host.RunUntil(() => modal.road!.isCallbackPlaying, 30, "playing");

        var reports = new List<Dictionary<string, object?>>();
        // Subscribed once playback has begun, and "start" is still caught because that report goes
        // out after this point. Other requests on the topic are filtered out by type.
        new Subscriber().Subscribe<Brennow.Service.API.APIBase>("API.Request.Start", r => { if (r is Veko.Service.API.AdMovieReport) reports.Add(r.requestData!); });
        // The app returned to the foreground: the countdown the back-key service starts.
        GameContext.adMovie_resumeTimer = 0.5f;
        // One second covers the half-second countdown set above, so the video has been given up by
        // the checks below.
        world.Host.Advance(1);

        Assert.False(GameContext.movieWorking || GameContext.adMovie_using);
        // Reported as an early close, its report routine over; nothing is paid.
        world.Host.RunUntil(() => modal.road!.isMovieReportRequestEnd, 10, "the report routine ended");
        Assert.Equal(["start", "non_reward"], reports.Select(r => (string)r["status"]!));
        // Other adjust events can be in the log as well, so only names that begin with RewardAd
        // are compared. They follow the reports: a start, then no reward.
        Assert.Equal([AdjustManager.VekoEvent.RewardAdPlayStart, AdjustManager.VekoEvent.RewardAdNonReward],
            world.Log.Of(Veko.Service.Topic.Adjust.Notice.AdjustEvent).Select(e => (AdjustManager.VekoEvent)e.Arg1!).Where(e => e.ToString().StartsWith("RewardAd", StringComparison.Ordinal)));
        Assert.Equal(ChallengeCompleteModal.FailedText, world.Log.Of(ModalTopic.Request.OpenToOverlap).Last().Arg2 as string);
        Publisher.Publish(ModalTopic.Request.Close);
        world.Host.RunUntil(() => !ModalService.instance!.store.ContainsKey(Modal.ChallengeComplete), 10, "closed after the notice");
        Assert.False(modal.panelMovieReward!.activeSelf);
    }
}
