using System.Collections;
using Engine;
using Tellun;
using Veko.UI;
using static Veko.Service.API.Model.AdMovieReport.AdMovieReportParam;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.Attraction;

/// <summary>
/// One rewarded video that pays for an attraction play, for the start modal it sits on: the shared
/// video road with five readiness checks and the play's place code; a video closed early shows the
/// failure message and then closes the start modal.
/// </summary>
public sealed class MovieAds : Behaviour
{
    public const int RetryCount = 5;

    public Action? onSuccess, onFail;
    /// <summary>Runs after the failure message of an error (no video, or the video failed); the start modal stays.</summary>
    public Action? onError;

    [NonSerialized] public ChallengeVideoRoad? road;

    protected override void Awake() => road = new ChallengeVideoRoad(this, new ChallengeVideoRoad.Options
    {
        placeCode = PlaceCode.AttractionPlay,
        readyChecks = RetryCount,
        stopVoice = false,
        replayAfterClose = true,
        complete = Succeeded,
        failed = FailedReward,
        afterError = ErrorShown,
    });

    public void Play(Action onSuccess, Action onFail)
    {
        this.onSuccess = onSuccess;
        this.onFail = onFail;
        StartRoutine(road!.QuietThenPlay());
    }

    protected override void Update() => road?.Watchdog(Time.deltaTime);

    protected override void OnDestroy() => road?.Abandon();

    private IEnumerator Succeeded()
    {
        onSuccess?.Invoke();
        yield break;
    }

    private IEnumerator ErrorShown()
    {
        onError?.Invoke();
        yield break;
    }

    /// <summary>The failure message; once the player closes it, the modal on top (the start modal) closes too.</summary>
    private IEnumerator FailedReward()
    {
        this.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        this.Publish(ModalTopic.Request.OpenToOverlap, Modal.CommonMessage, ChallengeVideoRoad.PlaybackFailedText);
        yield return new WaitSeconds(0.2f);
        yield return this.WaitForMessage(ModalTopic.Notice.Closed, 0);
        yield return new WaitRealSeconds(0.2f);
        this.Publish(ModalTopic.Notice.Closed);
        this.Publish(ModalTopic.Request.Close);
        onFail?.Invoke();
    }
}
