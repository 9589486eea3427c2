using System.Collections;
using Engine;
using Tellun;
using Veko.Service.API;
using Veko.Service.API.Model;
using Veko.UI;

namespace Veko.Main;

/// <summary>
/// The polling service's component on "FriendAppearCheckServiceInstance__"; see <see cref="FriendAppearCheckService"/>.
/// While bun timings exist one loop checks them; when one is due and the park is idle it asks for the area
/// and hands the cast result to the park's presentation.
/// </summary>
public sealed class FriendAppearCheckServiceInstance : Behaviour
{
    public const string ObjectName = "FriendAppearCheckServiceInstance__";
    public const string StartTopic = NeighbourTopics.FriendAppearCheckStart;
    public const string ForceTopic = "FriendAppearCheck.Request.ForceApiAndRestartCheck";
    public const string ResultTopic = "Main.Notice.TavomanCastResult";
    public const float WaitTimeShort = 0.1f, WaitTimeNormal = 0.4f;
    public const long DueSoonSeconds = 2;
    public const float SoonTimerSeconds = 2.5f, ForcedSoonTimerSeconds = 0.3f;
    public const float AfterResultSeconds = 0.3f, AfterForcedPassSeconds = 0.3f;
    private const string LoopRoutine = nameof(FriendAppearTimingCheck);

    /// <summary>A polling loop runs on this instance.</summary>
    public bool routinelock;
    /// <summary>The next passes ask for the area even without a due timing; cleared by the area answer.</summary>
    public bool forceApi;
    /// <summary>The current pass has ended, with or without a request.</summary>
    public bool forceApiWorkFinished;
    /// <summary>Passes run since start (debug overlay).</summary>
    public int testWaitCounter;

    private bool shutDown;

    public void StartUp()
    {
        routinelock = false;
        forceApi = false;
        testWaitCounter = 0;
        this.Subscribe(StartTopic, CheckStart);
        this.Subscribe(ForceTopic, () => StartRoutine(ForceApiAndRestartCheck(), nameof(ForceApiAndRestartCheck)));
    }

    public void ShutDown()
    {
        if (shutDown) return;
        shutDown = true;
        this.Unsubscribe();
        StopAllRoutines();
        Destroy(gameObject);
    }

    protected override void OnApplicationQuit()
    {
        if (FriendAppearCheckService.instance == this) FriendAppearCheckService.ShutDown();
    }

    /// <summary>Starts a loop; it ends at once when one runs already.</summary>
    public void CheckStart() => StartRoutine(FriendAppearTimingCheck(), LoopRoutine);

    /// <summary>The park lets a presentation start: taps allowed (or the check after a resume) and nothing else under way.</summary>
    public static bool ParkIsFree() =>
        (GameContext.CheckGamePhaseScreenTapOk() || GameContext.gamePhase == GameContext.GP.AfterResumeFriendAppearCheck)
        && GameContext.openModalCounter == 0
        && !GameContext.selectRestNow && !GameContext.movieWorking && !GameContext.tavomanCastResultProcessNow;

    public IEnumerator FriendAppearTimingCheck()
    {
        if (routinelock) yield break;
        routinelock = true;
        bool onFriendAppearWork = false;
        while (true)
        {
            yield return new WaitSeconds(forceApi ? WaitTimeShort : WaitTimeNormal);
            testWaitCounter++;
            GameContext.testString4 = " Cr" + testWaitCounter;
            if (!DataCache.HasTavomanTimings())
            {
                routinelock = false;
                forceApiWorkFinished = true;
                yield break;
            }
#if VEKO_DEBUG
            DateTime clock = DataCache.ServerNowDate();
            GameContext.testString = string.Format("SV+Since:{0:00}:{1:00}:{2:00} Since{3}", clock.Hour, clock.Minute, clock.Second, (long)Time.realtimeSinceStartup);
#endif
            bool friendAppearOk = false;
            long now = DataCache.ServerNowTime();
            var timings = DataCache.TavomanTimings!;
            if (timings.Any(t => t.unixtime <= now) || forceApi)
            {
                if (ParkIsFree())
                {
                    GameContext.testString3 = " 出現OK";
                    friendAppearOk = true;
                }
                else forceApiWorkFinished = true;
            }
            else
            {
                if (timings.Any(t => t.unixtime <= now + DueSoonSeconds) && GameContext.friendAppearSoonTimer <= 0)
                    GameContext.friendAppearSoonTimer = SoonTimerSeconds;
                forceApiWorkFinished = true;
            }

            if (!friendAppearOk || onFriendAppearWork) continue;
            onFriendAppearWork = true;
            long areaId = DataCache.User?.last_accessed_area_id ?? 1;
            if (FriendAppearCheckService.SnapshotFriendsBeforeAppear(areaId) == 0)
            {
                onFriendAppearWork = false;
                forceApiWorkFinished = true;
                continue;
            }
            yield return AskForTheArea(areaId);
            onFriendAppearWork = false;
            GameContext.testString3 = " Api完了";
        }
    }

    private IEnumerator AskForTheArea(long areaId)
    {
        DataCache.SetTemporayUserParams();
        bool areaApiFinished = false, hideUIFinished = false;
        TavomanCastResult? result = new TavomanCastResult();
        var hideSubscription = this.Subscribe("Main.Notice.HideUIFinished", () => hideUIFinished = true);
        var fields = new Dictionary<string, object?> { ["area_id"] = areaId, ["playerid"] = DataCache.User?.playerid ?? 0 };
        ApiUtil.Request<Area>(fields, parser =>
        {
            result = parser.GetTavomanCastResult();
            // The server has settled these arrivals: kept until presented, so leaving the park meanwhile loses none.
            if (result is not null) FriendAppearCheckService.HoldUnpresented(areaId, result);
            forceApi = false;
            GameContext.testString3 = " Api直後";
            Publisher.Publish(NeighbourTopics.HideUI);
            // Shut down while asking: this pass is gone and presents nothing, so the buttons come back.
            if (!this || shutDown) Publisher.Publish(NeighbourTopics.ShowUI);
            forceApiWorkFinished = true;
            areaApiFinished = true;
        });
        while (!hideUIFinished) yield return null;
        while (!areaApiFinished) yield return null;
        hideSubscription.Subscriber.Unsubscribe(hideSubscription);
        if (result is null)
        {
            // No cast result to present, so nothing else would bring the hidden buttons back.
            this.Publish(NeighbourTopics.ShowUI);
            yield break;
        }
        FriendAppearCheckService.ForgetUnpresented();
        this.Publish(ResultTopic, result);
        yield return new WaitSeconds(AfterResultSeconds);
        while (GameContext.tavomanCastResultProcessNow) yield return null;
    }

    public IEnumerator ForceApiAndRestartCheck()
    {
        forceApiWorkFinished = false;
        forceApi = true;
        GameContext.friendAppearSoonTimer = ForcedSoonTimerSeconds;
        CheckStart();
        if (GameContext.gamePhase != GameContext.GP.AfterResumeFriendAppearCheck) yield break;
        while (!forceApiWorkFinished) yield return null;
        yield return new WaitSeconds(AfterForcedPassSeconds);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }
}
