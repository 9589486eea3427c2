using System.Collections;
using System.Globalization;
using Engine;
using Tellun;
using Veko.Service.API;

namespace Veko.Service;

/// <summary>The offer-wall service's component on "TapjoyOfferWallServiceInstance__"; see <see cref="TapjoyOfferWallService"/>.</summary>
public sealed class TapjoyOfferWallServiceInstance : Behaviour
{
    public const string ObjectName = "TapjoyOfferWallServiceInstance__";
    public const string SetupTopic = "Tapjoy.Request.Setup";
    public const string StartOfferWallTopic = "Tapjoy.Request.StartOfferWall";
    public const string NotReadyText = "広告を読み込んでいます。\n少し待ってからボタンを押してください。";
    public const float MusicWaitLimit = 3f;
    public const float RefreshDelaySeconds = 1f;
    private const string RefreshRoutine = "RefreshUser";

    private bool shutDown;
    // A wall asked for and not yet closed: a refresh left by the last one must not lower the flag it holds.
    private bool inFront;

    public void StartUp()
    {
        this.Subscribe(SetupTopic, Setup);
        this.Subscribe(StartOfferWallTopic, () => StartRoutine(StartOfferWall()));
    }

    public void ShutDown()
    {
        if (shutDown) return;
        shutDown = true;
        this.Unsubscribe();
        StopAllRoutines();
        Destroy(gameObject);
    }

    private static void Setup()
    {
        TapjoyManager.SetUserID(DataCache.UserId.ToString(CultureInfo.InvariantCulture));
        TapjoyManager.RefreshPlacement(TapjoyManager.AppPlacement.OfferWallPlusViewStart);
    }

    private IEnumerator StartOfferWall()
    {
        inFront = true;
        GameContext.movieWorking = true;
        this.Publish("Audio.Request.SE.PlayName", 3);
        yield return null;
        this.Publish("Audio.Request.BGM.Stop");
        float waited = 0f;
        yield return null;
        // Counted in fixed steps, not frame time: bounded however slow the frames are.
        while ((AudioService.isBgmNormalPlaying || AudioService.isBgmEnvPlaying) && waited < MusicWaitLimit)
        {
            waited += Time.fixedDeltaTime;
            yield return null;
        }
        TapjoyManager.ShowContent(TapjoyManager.AppPlacement.OfferWallPlusViewStart, NotReady, Finished);
    }

    private void NotReady()
    {
        inFront = false;
        GameContext.movieWorking = false;
        this.Publish(Topic.Modal.Request.OpenToOverlap, "CommonMessageModal", (object?)NotReadyText);
        this.Publish("Audio.Request.BGMorEnv.RePlay");
    }

    private void Finished()
    {
        inFront = false;
        this.Publish("Audio.Request.BGMorEnv.RePlay");
        this.Publish("Audio.Request.SE.PlayName", 1);
        StopRoutine(RefreshRoutine);
        StartRoutine(RefreshRoutine, RefreshUser());
    }

    private IEnumerator RefreshUser()
    {
        yield return new WaitRealSeconds(RefreshDelaySeconds);
        // The answer carries what the wall credited: the screens' pkpk counters and the park's status counters redraw from it, without asking again.
        ApiUtil.Request<UserApi>(new Dictionary<string, object?> { ["playerid"] = DataCache.User?.playerid ?? DataCache.UserId }, _ =>
        {
            Publisher.Publish(Veko.UI.CounterTopics.PkpkUpdate, false);
            Publisher.Publish("Main.Notice.UserCurrentStatusAreaUpdate");
        });
        if (!inFront) GameContext.movieWorking = false;
    }

    protected override void OnApplicationQuit() => TapjoyOfferWallService.ShutDown();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(TapjoyOfferWallService.instance, this)) TapjoyOfferWallService.instance = null;
    }
}
