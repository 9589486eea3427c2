/*
 * Runs the whole presentation of a cast result as one coroutine that talks to the rest of the park
 * by published requests and waits for their answer topics. ProcessResultHabitory raises
 * tavomanCastResultProcessNow, shows each arrival through PresentAppearance, then the closing
 * modals, and hands over to ProcessResultEndProcess, which lowers the flag. A Run object carries
 * what the listeners heard, and its fields must be reset before the request whose answer they
 * await. A null result or one without arrivals takes a shorter path, but still has the background
 * moved back and the buttons shown.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;
using ModalTopic = Veko.Service.Topic.Modal;
using Scene = Brennow.Settings.Scene;

namespace Veko.Main;

/// <summary>
/// Presents one cast result: friends whose stay is over leave, the new friends are made behind the
/// cover and revealed one by one (tap, name, the guide's talk, reward, experience, level-up), then the
/// habitory level-up, a newly usable toy place, each completed challenge and the friends that went
/// away; at the end the park's buttons come back, and the game may move on to a chosen conversation.
/// </summary>
public sealed class TavomanCastResultProcessor : Behaviour
{
    public const string ResultTopic = FriendAppearCheckServiceInstance.ResultTopic;
    public const string ResultEndTopic = "Main.Notice.TavomanCastResultEnd";
    public const string FriendsAppearPhase = "NavigationModal.CallPhase.FriendsAppear";
    public const string ReportTitle = "フレンズ出現 AB ロード待ち";
    /// <summary>
    /// With a limit of ten waits, a friend that does not turn up holds the presentation for about
    /// 10 x 0.5 = 5 seconds.
    /// </summary>
    public const float FriendWaitSeconds = 0.5f;
    public const int FriendWaitLimit = 10;
    public const int JingleModalGet = 4;

    /// <summary>
    /// These names serve twice: as the path in the open request and as the value compared with the
    /// closed notice, so both sides must use the same string.
    /// </summary>
    public const string NewAppearModal = "FriendsNewAppearModal", StayMessageModal = "FriendsStayMessageModal";
    public const string NewMotionModal = "FriendsNewMotionAppearModal", FriendLevelupModal = "FriendsArchiveLevelupModal";
    public const string HabitoryLevelupModal = "HabitoryLevelupModal", AreaRestUnlimitModal = "AreaRestUnlimitModal";
    public const string ChallengeCompleteModalPath = "ChallengeCompleteModal", GoingAwayFriendModal = "GoingAwayFriendModal";

    protected override void Start() =>
        this.Subscribe<TavomanCastResult?>(ResultTopic, result => StartRoutine(ProcessResultHabitory(result), nameof(ProcessResultHabitory)));

    /// <summary>The run's flags, set by its own listeners (an earlier run's listeners set only theirs).</summary>
    private sealed class Run
    {
        /// <summary>
        /// Holds only the last modal closed, of whatever kind. It must be cleared before an open,
        /// or an earlier closing of the same modal would end the next wait at once.
        /// </summary>
        public string? closedModalName;
        public bool depthBackFinished, challengeCompleteGainRewardAnimExecuted;
        public string? closedNaviModalCallPhase;
    }

    public IEnumerator ProcessResultHabitory(TavomanCastResult? result)
    {
        GameContext.tavomanCastResultProcessNow = true;
        var run = new Run();
        this.Subscribe<string>(ModalTopic.Notice.Closed, path => run.closedModalName = path);
        this.Subscribe("BackGroundFrame.Notice.DepthBackFinished", () => run.depthBackFinished = true);
        this.Subscribe<string>("NavigationModal.Notice.Closed", phase => run.closedNaviModalCallPhase = phase);
        this.Subscribe(ChallengeCompleteModal.GainRewardAnimExecuted, () => run.challengeCompleteGainRewardAnimExecuted = true);
        Status(" TCRP開始");
        // The run starts inside the notice's delivery, where new listeners wait for the delivery to end:
        // one frame later they hear answers that come at once.
        yield return null;

        if (result is null)
        {
            ProcessResultPreProcess();
            // Started as its own routine, so the buttons' return does not wait for the background
            // to move back.
            StartRoutine(ProcessResultEndProcess(null), nameof(ProcessResultEndProcess));
            yield return DepthBack(run);
            Status(" TCRP終了Null");
            yield break;
        }
        Status(" TCRP中");
        ProcessResultPreProcess();

        if (result.friend_appear_count < 1)
        {
            yield return DepthBack(run);
            // Cleared here, ahead of the closing modals; ProcessResultEndProcess clears it again
            // for the other paths.
            GameContext.friendAppearHideBackgroundImmediately = 0;
        }
        else
        {
            this.Publish("Main.Notice.FriendAppearDecided");
            yield return Answered("Main.Request.AppearAnimationCloseCoverBegin", "Main.Request.AppearAnimationCloseCoverFinish");
            // Departed friends go before the new ones are made, while the cover is closed, so
            // neither change is seen.
            DeleteNotExistAllFriend();
            for (int i = 0; i < result.friend_appear.Count; i++)
            {
                long id = result.friend_appear[i].friend_id;
                bool firstAppear = result.friend_appear_first.Any(f => f.friend_id == id);
                // Each ToyController hears this and the one on the matching rest makes the friend
                // in its own routine. Nothing here waits for that, which is why PresentAppearance
                // has to look for the friend repeatedly.
                this.Publish("Main.Request.MakeFriend", result, i, firstAppear);
            }
            yield return DepthBack(run);
            yield return Answered("Main.Request.AppearAnimationOpenCoverBegin", "Main.Request.AppearAnimationOpenCoverFinish");
            for (int i = 0; i < result.friend_appear_count; i++)
                yield return PresentAppearance(result, i, run);
        }

        yield return ClosingModals(result, run);
        // At this moment tavomanCastResultProcessNow is still true; it falls only after the
        // buttons have been shown again.
        this.Publish(ResultEndTopic);

        var talks = result.challenge_complete.Where(c => c.takeFriendTalkId != 0)
            .Select(c => Master.FriendTalk.GetById(c.takeFriendTalkId)).ToList();
        bool toWumoTalk = false;
        if (talks.Count > 0)
        {
            // wumoTalkWatchNowList was emptied when the run began, so only talks chosen since then
            // are queued. An id without a master row gives null and is passed over.
            foreach (var talk in talks)
                if (talk is not null && GameContext.wumoTalkWatchNowList.Contains((int)talk.id)) GameContext.wumoTalkScenarioQueue.Enqueue(talk);
            // Tests the queue and not what was just added, so a talk left in it from before also
            // leads to the scene change, provided this result has a challenge with a talk.
            toWumoTalk = GameContext.wumoTalkScenarioQueue.Count > 0;
        }
        if (result.friend_appear_count > 0) this.Publish("Main.Request.OrthographicSizeAnim", 480f, Ease.OutQuad, 1.6f);
        // Neither this routine nor the scene change is awaited; the run counts as finished once
        // both are started.
        StartRoutine(ProcessResultEndProcess(result), nameof(ProcessResultEndProcess));
        if (toWumoTalk) StartRoutine(ChangeSceneToWumoTalk(), nameof(ChangeSceneToWumoTalk));
        Status(" TCRP終了");
    }

    /// <summary>
    /// Presents arrival i from tap to level-up and returns when its last modal has closed, so the
    /// caller's loop shows friends strictly one after another. Every list in the result is matched
    /// by friend id, and a friend without an entry simply skips that step or gets zero amounts.
    /// </summary>
    private IEnumerator PresentAppearance(TavomanCastResult result, int i, Run run)
    {
        var appear = result.friend_appear[i];
        long friendId = appear.friend_id;
        // The player changed or took off the friend's toy after the answer came (the result waited for the park): the
        // friend left with it, so there is nobody to wait for or to report missing.
        if (ToyChangedSince(appear)) yield break;
        int fcWaitCounter = 0;
        // At most ten looks: the last of the ten waits gives up without looking again.
        FriendController? friend = FindFriend(friendId);
        // The first look comes without a wait, the next nine after 0.5 to 4.5 seconds, and the
        // tenth wait ends in the break. A friend made in time therefore costs no delay and no
        // report.
        while (friend is null)
        {
            yield return new WaitSeconds(FriendWaitSeconds);
            if (++fcWaitCounter >= FriendWaitLimit) break;
            friend = FindFriend(friendId);
        }
        // Any wait is reported, also one that ended well; the last argument tells the two apart.
        if (fcWaitCounter > 0) ReportFriendWait(appear, fcWaitCounter, friend is not null);
        if (friend is null) yield break;

        Transform center = friend.centerPoint;
        // A copy taken once: the zoom and the reward icons use the same point even if the friend
        // moves in between. The transform goes along in the zoom request as well.
        Vector3 friendsPosition = center.position;
        this.Publish("Main.Request.AppearAnimationZoomToPosition", friendsPosition, center);
        yield return null;

        var friendAppearFirst = result.friend_appear_first.FirstOrDefault(f => f.friend_id == friendId);
        bool ftsClosed = false;
        // Listens before the tap request goes out, so an immediate answer is not missed, and
        // compares ids so that a close meant for another friend does not end this wait.
        this.Subscribe<long>("Main.Request.FriendTapScreenClose", id => { if (id == friendId) ftsClosed = true; });
        this.Publish("Main.Request.AppearAnimationFriendTapBegin", friendAppearFirst is not null, friendId);
        Status(" TCRP中1a");
        while (!ftsClosed) yield return null;
        Status(" TCRP中1b");

        this.Publish("Audio.Request.Voice.FriendName", (int)friendId, true);
        if (friendAppearFirst is not null)
        {
            Jingle();
            this.Publish("Main.Request.SetCameraFollowOffset", new Vector2(0, -20), 0.8f);
            yield return OpenAndWait(run, NewAppearModal, friendId);
            this.Publish("Main.Request.SetCameraFollowOffset", new Vector2(0, 120), 1.2f);
        }

        long areaId = DataCache.User?.last_accessed_area_id ?? 1;
        // Stays null if the area, rest or spot is not cached; the talk request then carries an
        // empty list.
        ToySpot? toySpot = null;
        if (DataCache.UserAreaDict.TryGetValue(areaId, out var area))
            toySpot = area.area_rests.FirstOrDefault(r => r.rest_no == appear.area_rest_no)?.toy_spots?
                .FirstOrDefault(s => s.toy_spot_no == appear.toy_spot_no);
        // Cleared before the request, since the previous friend's talk closed with the same phase
        // name and would pass for this one.
        run.closedNaviModalCallPhase = null;
        bool talkClosed() => run.closedNaviModalCallPhase == FriendsAppearPhase;
        bool talking = NavigationTalkWait.Accepted(() => this.Publish("NavigationModal.Request.Start", FriendsAppearPhase, (int)friendId,
            (IReadOnlyList<string>?)(toySpot?.navigation_friend_bodys ?? [])), talkClosed);
        if (!talking) Log.Warning($"the guide's talk about friend {friendId} was not taken; the presentation goes on without it");

        var friendTakeReward = result.tap_event_friend_take_reward.FirstOrDefault(r => r.friend_id == friendId);
        this.Publish("Main.Request.AppearAnimationFriendRewardBegin", friendsPosition, friendTakeReward);
        // Cleared here and not just before the open, because the wait for this modal comes much
        // later, after the talk; nothing in between may clear it or the closing would be lost.
        run.closedModalName = null;
        // The stay message closes with the talk, so it goes only with a talk that was taken.
        bool stays = talking && FriendExistCheck(friendId);
        if (stays && ModalsBusy) yield return WhenModalsFree();
        // Opened without waiting, so that it stands beside the talk; its closing is awaited only
        // after the talk has ended.
        if (stays) this.Publish(ModalTopic.Request.Open, StayMessageModal, (object?)null);
        Status(" TCRP中2a");
        if (talking) yield return NavigationTalkWait.Until(talkClosed);
        Status(" TCRP中2b");

        // The icons stay up during the talk and go just before the gain animation takes over.
        DestroyRewardViews();
        if (stays)
        {
            Status(" TCRP中3a");
            while (run.closedModalName != StayMessageModal) yield return null;
            Status(" TCRP中3b");
        }

        // Published even without a reward, with all amounts zero.
        this.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams
        {
            coin = friendTakeReward?.take_coin ?? 0, wood = friendTakeReward?.take_wood ?? 0, cloth = friendTakeReward?.take_cloth ?? 0,
            stone = friendTakeReward?.take_stone ?? 0, gum = friendTakeReward?.take_gum ?? 0, iron = friendTakeReward?.take_iron ?? 0,
        });
        this.Publish("Main.Request.AppearAnimationFriendTapDestroy");
        var motionFirst = result.friend_motion_extend_appear_first.FirstOrDefault(m => m.friend_id == friendId);
        if (motionFirst is not null)
        {
            Jingle();
            yield return OpenAndWait(run, NewMotionModal, motionFirst);
        }

        var friendLevelup = result.tap_event_friend_levelup.FirstOrDefault(l => l.friend_id == friendId);
        // A rise from level 3 to 5 gives 2, and no level-up entry gives 0; the experience
        // animation receives this count.
        long levelupCount = friendLevelup is null ? 0 : friendLevelup.after_level - friendLevelup.before_level;
        Status(" TCRP中4a");
        // The begin request has arguments here, so the third parameter does the publishing and
        // Answered uses only the answer topic.
        yield return Answered("Main.Request.AppearAnimationGainExpBegin", "Main.Request.AppearAnimationGainExpFinish",
            () => this.Publish("Main.Request.AppearAnimationGainExpBegin", friendTakeReward, (int)levelupCount));
        Status(" TCRP中4b");

        if (friendLevelup is not null)
        {
            Jingle();
            yield return OpenAndWait(run, FriendLevelupModal, friendLevelup);
            // Paid out only after the level-up modal has closed, apart from the reward above.
            this.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams { pkpk = friendLevelup.take_pkpk });
        }
    }

    /// <summary>
    /// Shows what concerns the whole result, after all arrivals: habitory level-up, rest,
    /// challenges, departed friend. Each part that is null or empty is skipped, and each modal must
    /// close before the next opens.
    /// </summary>
    private IEnumerator ClosingModals(TavomanCastResult result, Run run)
    {
        if (result.habitory_levelup is { } habitory)
        {
            Jingle();
            yield return OpenAndWait(run, HabitoryLevelupModal, habitory);
        }
        if (result.area_rest_unlimit is { } unlimit)
        {
            Jingle();
            yield return OpenAndWait(run, AreaRestUnlimitModal, unlimit);
        }
        foreach (var complete in result.challenge_complete)
        {
            Jingle();
            // One Run serves all challenges, so both marks are reset for each; otherwise the first
            // challenge's animation would suppress the payout of the second.
            run.challengeCompleteGainRewardAnimExecuted = false;
            run.closedModalName = null;
            if (ModalsBusy) yield return WhenModalsFree();
            // Follows the steps of OpenAndWait by hand, because this modal is asked for by the
            // overlap topic.
            this.Publish(ModalTopic.Request.OpenToOverlap, ChallengeCompleteModalPath, complete);
            while (run.closedModalName != ChallengeCompleteModalPath) yield return null;
            // The modal may already have played the gain animation itself; then it is not played a
            // second time.
            if (!run.challengeCompleteGainRewardAnimExecuted)
                this.Publish(GainRewardAnimParams.Topic, Rewards(complete.takeCoin, complete.takePkpk, complete.takeMaterial));
        }
        if (result.going_away_friend is { } gone)
        {
            Jingle();
            yield return OpenAndWait(run, GoingAwayFriendModal, gone);
            this.Publish(GainRewardAnimParams.Topic, Rewards(gone.takeCoin, gone.takePkpk, gone.takeMaterial));
        }
    }

    /// <summary>
    /// Material amounts come by position: wood, cloth, stone, gum, iron. A short array is allowed
    /// and the rest become 0, so [5, 0, 2] gives wood 5, stone 2 and nothing else.
    /// </summary>
    private static GainRewardAnimParams Rewards(long coin, long pkpk, long[] material) => new()
    {
        coin = coin, pkpk = pkpk,
        wood = material.ElementAtOrDefault(0), cloth = material.ElementAtOrDefault(1), stone = material.ElementAtOrDefault(2),
        gum = material.ElementAtOrDefault(3), iron = material.ElementAtOrDefault(4),
    };

    /// <summary>Buttons back, camera released, flags cleared; taps on friends pause briefly when the next arrival is due.</summary>
    public IEnumerator ProcessResultEndProcess(TavomanCastResult? result)
    {
        // A result without arrivals never made the camera follow a friend, so there is nothing to
        // release.
        if (result is null || result.friend_appear_count > 0) this.Publish("Main.Request.UnSetCameraFollow");
        // The flags fall only after the buttons are back. Until then CheckHabitoryMainWorking is
        // false, which keeps the park from counting as idle too soon.
        yield return Answered(NeighbourTopics.ShowUI, NeighbourTopics.ShowUIFinished);
        GameContext.friendAppearHideBackgroundImmediately = 0;
        GameContext.tavomanCastResultProcessNow = false;
        long early = (DataCache.ServerConfig?.friend_appear_schedule_allow_early_minute ?? 0) * 60;
        // Arrivals count as due early by the configured minutes: with 2 minutes, early is 120, and
        // a time of 1000 is due from server time 880 on. Times already past count too.
        if (DataCache.HasTavomanTimings() && DataCache.TavomanTimings!.Any(t => t.unixtime <= DataCache.ServerNowTime() + early))
            GameContext.invalidTapTimerToFriendRoSparkle = 0.5f;
    }

    public IEnumerator ChangeSceneToWumoTalk()
    {
        // Set before the change is asked for, so the way back to the park is known when the talk
        // scene starts.
        GameContext.sceneAfterWumoTalk = Scene.Main;
        this.Publish("Scene.Request.Change", Scene.WumoTalk);
        yield break;
    }

    public void ProcessResultPreProcess() => GameContext.wumoTalkWatchNowList.Clear();

    /// <summary>Lets go every friend whose spot the cache no longer holds for it.</summary>
    public void DeleteNotExistAllFriend()
    {
        long areaId = DataCache.User?.last_accessed_area_id ?? 1;
        if (!DataCache.UserAreaDict.TryGetValue(areaId, out var area)) return;
        DateTime now = DataCache.ServerNowDate();
        // Indexed by spot number 1 to 3, with slot 0 unused. The array is shared by all rests and
        // must be cleared for each, or a stay on one rest would protect a spot on the next.
        var staying = new bool[4];
        foreach (var rest in area.area_rests.Where(r => r.HasToy()))
        {
            Array.Clear(staying);
            foreach (var spot in rest.toy_spots ?? [])
                if (spot.toy_spot_no is >= 1 and <= 3) staying[spot.toy_spot_no] = now < spot.friendLeaveAt;
            // Goes through the toy's master rows and not the cached spots, so a spot the cache
            // lacks is cleared as well. If only spot 1 has a leave time ahead and the toy has rows
            // 1 and 2, one request goes out, for spot 2. A friend whose leave time is exactly now
            // counts as gone.
            foreach (var row in Master.ToySpot.GetByToyId((int)rest.toy_id))
                if (row.toy_spot_no is < 1 or > 3 || !staying[row.toy_spot_no])
                    this.Publish("Main.Request.DeleteNotExistFriend", (int)rest.rest_no, (int)row.toy_spot_no);
        }
    }

    /// <summary>Whether the friend was on a spot before the area request (the snapshot's first entries, never past its end).</summary>
    public static bool FriendExistCheck(long friendId) => AreaFriendFactory.FriendExistCheck(friendId);

    /// <summary>
    /// Null both when the scene has no toys object and when the friend has not been made yet; the
    /// caller treats the two alike and looks again.
    /// </summary>
    private static FriendController? FindFriend(long friendId) =>
        GameObject.Find("Area/Toys")?.GetComponentsInChildren<FriendController>().FirstOrDefault(f => f.friendId == friendId);

    /// <summary>Removes the reward icons shown over the arriving friend.</summary>
    internal static void DestroyRewardViews()
    {
        if (GameObject.Find(AppearFriendsEffectController.UICanvasName) is not { } canvas) return;
        foreach (var view in canvas.GetComponentsInChildren<FriendsRewardView>(true))
            Destroy(view.gameObject);
    }

    /// <summary>Whether the cached area's rest of the arrival now holds another toy than the one the friend came to.</summary>
    private static bool ToyChangedSince(FriendAppear a) =>
        DataCache.UserAreaDict.TryGetValue(a.area_id, out var area)
        && area.area_rests.FirstOrDefault(r => r.rest_no == a.area_rest_no) is { } rest && rest.toy_id != a.toy_id;

    /// <summary>
    /// The retries are waits, not looks: a friend found after the third wait is reported with 3.
    /// Invariant formatting keeps the text the same on every device language.
    /// </summary>
    private static void ReportFriendWait(FriendAppear a, int retries, bool found)
    {
        string details = string.Format(CultureInfo.InvariantCulture,
            "{0}: area_id: {1} area_rest_no: {2} toy_id: {3} toy_spot_no: {4} friend_id: {5} friend_motion_kind_id: {6} friend_motion_extend_id: {7} friend_motion_direction_is_right: {8} friendLeaveAt: {9}",
            "FriendAppear", a.area_id, a.area_rest_no, a.toy_id, a.toy_spot_no, a.friend_id, a.friend_motion_kind_id, a.friend_motion_extend_id,
            a.friend_motion_direction_is_right, a.friendLeaveAt.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        GameContext.SendClientReport(DataCache.User?.playerid ?? 0, ReportTitle,
            string.Format(CultureInfo.InvariantCulture, "フレンズID: {0} / リトライ回数: {1} / 読み込み成功: {2} | {3}", a.friend_id, retries, found, details));
    }

    private IEnumerator DepthBack(Run run)
    {
        // Reset before the request, so an answer given during the publish still counts. The
        // listener was set up at the start of the run.
        run.depthBackFinished = false;
        this.Publish("BackGroundFrame.Request.DepthBack");
        while (!run.depthBackFinished) yield return null;
    }

    private IEnumerator OpenAndWait(Run run, string path, object? data)
    {
        // Closings of other modals may pass while this waits for its turn or its own closing; only
        // the matching path ends the loop.
        run.closedModalName = null;
        if (ModalsBusy) yield return WhenModalsFree();
        this.Publish(ModalTopic.Request.Open, path, data);
        while (run.closedModalName != path) yield return null;
    }

    // The modal service drops an ask while it opens or closes another screen (a server message taking the place
    // of the open ones closes the run's modal on its way): an open asked then would never come, nor its close.
    private static bool ModalsBusy => Veko.Service.ModalService.instance is { triggered: true };

    private static IEnumerator WhenModalsFree()
    {
        while (ModalsBusy) yield return null;
    }

    /// <summary>Publishes a request and lets frames pass until its answer topic arrives.</summary>
    private IEnumerator Answered(string request, string answer, Action? publish = null)
    {
        bool done = false;
        // Subscribed before publishing, so an answer that comes at once is caught, and removed
        // afterwards so that repeated calls do not pile up listeners.
        var subscription = this.Subscribe(answer, () => done = true);
        if (publish is null) this.Publish(request);
        else publish();
        while (!done) yield return null;
        subscription.Subscriber.Unsubscribe(subscription);
    }

    private void Jingle() => this.Publish("Audio.Request.SE.PlayJingleName", JingleModalGet);

    private static void Status(string text) => GameContext.testString2 = text;
}
