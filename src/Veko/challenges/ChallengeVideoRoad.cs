using System.Collections;
using Engine;
using Tellun;
using Veko.Service;
using Veko.Service.API;
using ReportParam = Veko.Service.API.Model.AdMovieReport.AdMovieReportParam;
using static Veko.Service.API.Model.AdMovieReport.AdMovieReportParam;
using AudioTopic = Veko.Service.Topic.Audio;
using ModalTopic = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// The rewarded-video road shared by the bun selection, the attraction play and the challenge
/// modals: the quiet wait, a few readiness checks, the play, the four callback watchers, the
/// two-step video report and the hand-over to the modal's claim or failure. The callbacks only set
/// flags; the watchers act.
/// </summary>
public sealed class ChallengeVideoRoad(Behaviour host, ChallengeVideoRoad.Options options)
{
    /// <summary>The notice of a video closed before its end, when a new tap may try again.</summary>
    public const string NotCompletedText = "動画視聴を完了できませんでした。\n再度、ボタンをタップしてご視聴ください。";
    public const string PlaybackFailedText = "\n再生に失敗しました。\n時間を置いてお試しください。\n\n※時間を置いても失敗する場合は、\nアプリの再起動をお試しください。\n";
    public const string Playing = "MovieCallbackPlaying", Finished = "MovieCallbackFinished", Close = "MovieCallbackClose", Error = "MovieCallbackError";
    public const string InstancePlay = "MovieRewardInstancePlay", ReportRequest = "AdMovieReportRequest";
    public const int ReadyChecks = 4;
    public const float ReadyInterval = 0.5f;
    public const float QuietLimit = 3f;

    /// <summary>What differs between the modals that run the road.</summary>
    public sealed class Options
    {
        public PlaceCode placeCode = PlaceCode.HabitorryChallenge;
        /// <summary>Readiness checks, half a second apart, before the video counts as unavailable.</summary>
        public int readyChecks = ReadyChecks;
        public bool stopVoice = true;
        /// <summary>Restart the music right after the close report (else the claim or failure does).</summary>
        public bool replayAfterClose = true;
        public Func<IEnumerator> complete = Empty;
        public Func<IEnumerator> failed = Empty;
        /// <summary>Runs after the playback-failure notice was opened.</summary>
        public Func<IEnumerator> afterError = Empty;
        /// <summary>Where the error watcher puts its report among its other steps.</summary>
        public ErrorOrder errorOrder = ErrorOrder.MusicThenReport;
    }

    /// <summary>The error watcher's order, which differs between the modals.</summary>
    public enum ErrorOrder
    {
        /// <summary>Music back, then the report; the other watchers stop a frame after the notice.</summary>
        MusicThenReport,
        /// <summary>The report first; then the flags clear and the other watchers stop before the notice.</summary>
        ReportThenClear,
        /// <summary>The flags clear and the other watchers stop before the report.</summary>
        ClearThenReport,
    }

    public bool isCallbackPlaying, isCallbackFinished, isCallbackClose, isCallbackError;
    public string adNetworkKey = "";
    public ReportParam? adMovieReportParam;
    public bool isCallbackPlayingRequest, isCallbackCloseRequest, isMovieReportRequestEnd;
    /// <summary>This road raised the shared video flags and has not yet lowered them.</summary>
    public bool flagsRaised { get; private set; }
    /// <summary>
    /// From the tap until the claim, the failure or the error has run its course: Back must not close the screen
    /// meanwhile, which would leave a video played and not paid, or a reward drawn that was never paid.
    /// </summary>
    public bool underWay { get; private set; }

    private static IEnumerator Empty() { yield break; }

    /// <summary>
    /// After a claim the server refused with its message. Where the message replaced the modal this never
    /// runs on; in a scene of one modal it stands above it, and once the player closed it the modal closes
    /// too, as after a video not watched: what it offered is gone.
    /// </summary>
    public IEnumerator CloseAfterServerMessage()
    {
        bool closed = false;
        host.Subscribe<string>(ModalTopic.Notice.Closed, path => closed |= path == Modal.CommonMessage);
        while (!closed) yield return null;
        while (ModalService.instance is { triggered: true }) yield return null;
        host.Publish(ModalTopic.Request.Close);
    }

    /// <summary>The road has begun (its screen's tap): see <see cref="underWay"/>.</summary>
    public void Begin() => underWay = true;

    /// <summary>Waits for the music to stop (at most 3 fixed steps), then starts the watchers and the player.</summary>
    public IEnumerator QuietThenPlay()
    {
        Begin();
        if (options.stopVoice) host.Publish(AudioTopic.Request.Voice.Stop);
        host.Publish(AudioTopic.Request.BGM.Stop);
        float waited = 0;
        yield return null;
        while ((AudioService.isBgmEnvPlaying || AudioService.isBgmNormalPlaying) && waited < QuietLimit)
        {
            waited += Time.fixedDeltaTime;
            if (waited >= QuietLimit) break;
            yield return null;
        }
        isCallbackPlaying = isCallbackFinished = isCallbackClose = isCallbackError = false;
        // The record belongs to one attempt: one that never plays must not touch the last one's.
        adMovieReportParam = null;
        StopWatchers(Playing, Finished, Close, Error);
        host.StartRoutine(Playing, WatchPlaying());
        host.StartRoutine(Finished, WatchFinished());
        host.StartRoutine(Close, WatchClose());
        host.StartRoutine(Error, WatchError());
        host.StopRoutine(InstancePlay);
        host.StartRoutine(InstancePlay, InstancePlayRoutine());
    }

    private IEnumerator InstancePlayRoutine()
    {
        int checks = 0;
        while (MovieReward.Instance is not { IsReady: true })
        {
            yield return new WaitSeconds(ReadyInterval);
            if (++checks >= options.readyChecks)
            {
                isCallbackError = true;
                yield break;
            }
        }
        if (isCallbackError) yield break;
        // The flags and the record are fresh before the report routine starts, since it takes
        // its first step at once and must not act on the last attempt's released flags.
        adNetworkKey = "";
        isCallbackPlayingRequest = isCallbackCloseRequest = false;
        var record = adMovieReportParam = new ReportParam { adMovieDistributer = AdMovieDistributer.RewardAdMovie, placeCode = options.placeCode };
        host.StopRoutine(ReportRequest);
        host.StartRoutine(ReportRequest, ReportRoutine(record));
        MovieReward.Instance.Play(
            (_, key) => { adNetworkKey = key; isCallbackPlaying = true; },
            (_, _) => isCallbackFinished = true,
            (_, _) => isCallbackClose = true,
            (_, _) => isCallbackError = true);
        GameContext.movieWorking = true;
        GameContext.adMovie_using = true;
        GameContext.adMovie_resumeTimer = 0;
        flagsRaised = true;
    }

    private IEnumerator WatchPlaying()
    {
        while (!isCallbackPlaying) yield return null;
        if (adMovieReportParam is { } report)
        {
            report.adMovieNetworkNo = adNetworkKey;
            report.status = Status.Start;
            report.movieStarted = DataCache.ServerNowTime();
        }
        isCallbackPlayingRequest = true;
    }

    private IEnumerator WatchFinished()
    {
        while (!isCallbackFinished) yield return null;
        if (adMovieReportParam is { } report) report.movieEnded = DataCache.ServerNowTime();
    }

    private IEnumerator WatchClose()
    {
        while (!isCallbackClose) yield return null;
        yield return null;
        // A player that fails also closes; the failure is the error watcher's to report and show.
        if (isCallbackError) yield break;
        StopWatchers(Playing, Finished, Error);
        if (adMovieReportParam is { } report)
        {
            report.status = isCallbackFinished ? Status.Success : isCallbackPlaying ? Status.NonReward : Status.NonPlayError;
            report.adClosed = DataCache.ServerNowTime();
        }
        ReleaseReport();
        while (!isMovieReportRequestEnd) yield return null;
        ClearVideoFlags();
        if (options.replayAfterClose) host.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        host.StartRoutine(ToTheEnd(isCallbackFinished ? options.complete() : options.failed()));
    }

    private IEnumerator WatchError()
    {
        while (!isCallbackError) yield return null;
        var order = options.errorOrder;
        if (order == ErrorOrder.MusicThenReport) host.Publish(AudioTopic.Request.BGMorEnv.RePlay);
        if (order == ErrorOrder.ClearThenReport) ClearAndStopOthers();
        if (adMovieReportParam is { } report)
        {
            report.status = Status.Error;
            report.adClosed = DataCache.ServerNowTime();
            ReleaseReport();
            while (!isMovieReportRequestEnd) yield return null;
        }
        if (order == ErrorOrder.MusicThenReport) ClearVideoFlags();
        else ClearAndStopOthers();
        host.Publish(ModalTopic.Request.OpenToOverlap, Modal.CommonMessage, PlaybackFailedText);
        yield return null;
        if (order == ErrorOrder.MusicThenReport) StopWatchers(Playing, Finished, Close);
        yield return ToTheEnd(options.afterError());
    }

    private IEnumerator ToTheEnd(IEnumerator last)
    {
        yield return last;
        underWay = false;
    }

    // A failing video reports error and close: the result report goes once, and a second
    // release must not wait for a report already sent.
    private void ReleaseReport()
    {
        if (isCallbackCloseRequest) return;
        isMovieReportRequestEnd = false;
        isCallbackPlayingRequest = isCallbackCloseRequest = true;
    }

    private void ClearAndStopOthers()
    {
        ClearVideoFlags();
        StopWatchers(Playing, Finished, Close);
    }

    private IEnumerator ReportRoutine(ReportParam report)
    {
        while (!isCallbackPlayingRequest) yield return null;
        yield return ApiUtil.RequestAsync<AdMovieReport>(report.StartParam(), parser =>
        {
            long id = parser.GetAdMovieReportId();
            if (id != 0) report.id = id;
        });
        while (!isCallbackCloseRequest) yield return null;
        ApiUtil.Request<AdMovieReport>(report.ResultParam(), null);
        isMovieReportRequestEnd = true;
    }

    /// <summary>The return-to-foreground countdown: a video that has not both played and closed by then failed.</summary>
    public void Watchdog(float deltaTime)
    {
        if (!GameContext.adMovie_using || GameContext.adMovie_resumeTimer <= 0) return;
        GameContext.adMovie_resumeTimer -= deltaTime;
        if (GameContext.adMovie_resumeTimer > 0) return;
        ClearVideoFlags();
        if (isCallbackPlaying && isCallbackClose) return;
        StopWatchers(Playing, Finished, Close, Error);
        EndPlayingClip();
        // Given up on, the video is reported as closed early: its report routine ends and nothing is paid.
        if (adMovieReportParam is { } report)
        {
            report.status = isCallbackPlaying ? Status.NonReward : Status.NonPlayError;
            report.adClosed = DataCache.ServerNowTime();
            ReleaseReport();
        }
        host.StartRoutine(ToTheEnd(options.failed()));
    }

    // A video the road has given up on must not play on to its end: it ended early, and is reported so.
    private void EndPlayingClip()
    {
        if (isCallbackPlaying && !isCallbackClose && !isCallbackError) MovieReward.Instance?.Stop();
    }

    public void StopWatchers(params string[] names)
    {
        foreach (var name in names) host.StopRoutine(name);
    }

    private void ClearVideoFlags()
    {
        flagsRaised = false;
        GameContext.movieWorking = false;
        GameContext.adMovie_using = false;
    }

    /// <summary>
    /// For the host's end: a road whose screen goes (a scene change mid-video) can never lower the shared
    /// flags, which would hold the park's checks and the back key for good.
    /// </summary>
    public void Abandon()
    {
        if (flagsRaised)
        {
            EndPlayingClip();
            ClearVideoFlags();
        }
        underWay = false;
    }
}
