/*
 * Plays rewarded videos through MovieReward on a headless host and checks what is reported and in
 * which order. The static RewardedVideoUtility stands for the video side: Ready and Outcome steer
 * it, and Calls records what was asked of it. Caller callbacks and analytics events go into one
 * trace list, so a single comparison proves their order relative to each other. The component
 * works over frames, so a test has to step or advance the host before it reads a result.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Tellun;
using Veko.Service;
using Veko.Tests.Service;
using VekoEvent = Veko.Service.AdjustManager.VekoEvent;

namespace Veko.Tests.Foundation;

public sealed class MovieRewardTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly TopicLog log;
    /// <summary>Caller callbacks and analytics events in the order they happened.</summary>
    private readonly List<string> trace = new();
    private readonly Subscriber analytics = new();

    public MovieRewardTests()
    {
        Deliver.ResetForTests();
        host = new HeadlessHost();
        log = new TopicLog();
        analytics.Subscribe<VekoEvent>(Veko.Service.Topic.Adjust.Notice.AdjustEvent, e => trace.Add(e.ToString()));
    }

    /// <summary>
    /// Runs in the reverse order of the constructor. Deliver is process-wide and is reset here
    /// again, so that nothing of this test reaches the next one.
    /// </summary>
    public void Dispose()
    {
        analytics.Unsubscribe();
        log.Dispose();
        host.Dispose();
        Deliver.ResetForTests();
    }

    /// <summary>
    /// The two steps give the component frames to prepare itself; tests read IsReady straight after
    /// without stepping again.
    /// </summary>
    private MovieReward Create()
    {
        var reward = new GameObject("MovieReward").AddComponent<MovieReward>();
        host.Step(2);
        return reward;
    }

    /// <summary>
    /// The playing and error callbacks record the two ids they get, the other two only that they
    /// were called. Without withError, null is passed in place of the error callback.
    /// </summary>
    private void Play(MovieReward reward, bool withError = true) => reward.Play(
        (app, network) => trace.Add($"playing {app} {network}"),
        (_, _) => trace.Add("success"),
        (_, _) => trace.Add("close"),
        withError ? (app, network) => trace.Add($"error {app} {network}") : null);

    [Fact]
    public void No_ready_video_calls_the_error_callback_with_zeros_and_reports_nothing()
    {
        // Set before Create, so that the steps there already find no video.
        RewardedVideoUtility.Ready = false;
        var reward = Create();
        Assert.False(reward.IsReady);
        Play(reward);
        Play(reward, withError: false);   // no error callback: nothing at all
        // Ten seconds pass so that a late callback or event would still land in the trace. The one
        // entry comes from the first Play.
        host.Advance(10);
        Assert.Equal(["error 0 0"], trace);
        Assert.DoesNotContain("Play", RewardedVideoUtility.Calls);
    }

    [Theory]
    [InlineData(RewardedVideoOutcome.Success, "success", "close", "RewardAdSuccess")]
    [InlineData(RewardedVideoOutcome.ClosedEarly, null, "close", "RewardAdNonReward")]
    [InlineData(RewardedVideoOutcome.FailedWhilePlaying, "error", "close", "RewardAdNonReward")]
    public void Each_play_reports_its_start_and_one_outcome_at_the_close_after_the_callers_callbacks(
        RewardedVideoOutcome outcome, string? middle, string close, string closeEvent)
    {
        RewardedVideoUtility.Outcome = outcome;
        var reward = Create();
        Assert.True(reward.IsReady);
        Play(reward);
        host.Step(2);
        Assert.NotNull(GameObject.Find("MovieReward/RewardedVideoClip"));   // the clip shows in the window
        // ...and plays from its first frames: its ball is drawn and moves on.
        var ball = (Engine.UI.RectTransform)GameObject.Find("MovieReward/RewardedVideoClip/Ball")!.transform;
        var at = ball.anchoredPosition;
        host.Step();
        Assert.Contains(host.DrawList.Commands, c => c.Owner == "Ball");
        host.Advance(0.3);
        Assert.NotEqual(at, ball.anchoredPosition);
        Assert.False(reward.IsReady);
        // Goes past the full length of the clip, so that all three outcomes have reached their
        // close.
        host.Advance(RewardedVideoUtility.DefaultClipSeconds + 0.5);

        // For FailedWhilePlaying this builds: playing, RewardAdPlayStart, error, RewardAdError,
        // close, RewardAdNonReward. An event follows the callback it belongs to, and ClosedEarly
        // has nothing between the start and the close.
        var expected = new List<string> { $"playing {RewardedVideoUtility.AppId} {RewardedVideoUtility.NetworkKey}", "RewardAdPlayStart" };
        if (middle == "success") expected.Add("success");
        if (middle == "error") expected.AddRange([$"error {RewardedVideoUtility.AppId} {RewardedVideoUtility.NetworkKey}", "RewardAdError"]);
        expected.AddRange([close, closeEvent]);
        Assert.Equal(expected, trace);
        Assert.Null(GameObject.Find("MovieReward/RewardedVideoClip"));
        Assert.True(reward.movieRewardLogging!.isClose);

        host.Step(2);
        Assert.True(reward.IsReady);   // prepared again for the next play
        trace.Clear();
        RewardedVideoUtility.Ready = false;
        // The component holds a flag of its own beside the utility's. Both are turned off so that
        // the next Play takes the path without a video.
        reward.isReady = false;
        Play(reward);
        Assert.False(reward.movieRewardLogging.isStart);   // the flags start clean on every play
        Assert.Equal(["error 0 0"], trace);
    }

    [Fact]
    public void The_first_one_serves_the_process_and_survives_scene_loads()
    {
        var first = Create();
        // Counted before the second component exists; an equal count afterwards shows that it did
        // not set up the video utility again.
        int calls = RewardedVideoUtility.Calls.Count;
        var second = new GameObject("Again").AddComponent<MovieReward>();
        host.Step();
        Assert.Same(first, MovieReward.Instance);
        Assert.Equal(calls, RewardedVideoUtility.Calls.Count);
        // Null because the second component skipped its own set-up.
        Assert.Null(second.movieRewardLogging);
        Assert.Equal(["Initialize", "SetCallbacks", "FinishInitialization"], RewardedVideoUtility.Calls.Take(3));

        // An empty scene is enough, since it is the load itself that the first component has to
        // outlive.
        Engine.SceneManagement.SceneManager.Register("Other", _ => { });
        Engine.SceneManagement.SceneManager.LoadSceneNow("Other");
        host.Step();
        Assert.True(MovieReward.Instance);
    }
}
