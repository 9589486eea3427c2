using System.Collections;
using Engine;
using Engine.Platform;

namespace Veko.Service;

/// <summary>
/// The game's one bridge to the rewarded-video SDK: knows whether a video is ready and plays one
/// with the caller's callbacks. The first one created serves the whole process; later ones do nothing.
/// </summary>
public sealed class MovieReward : Behaviour
{
    public static MovieReward? Instance { get; private set; }

    public bool isReady;
    public RewardedVideoUtility? util;
    public MovieRewardLogging? movieRewardLogging;
    public Action<string, string>? vekoOnStartPlaying;
    public Action<string, string>? vekoOnFinishPlaying;
    public Action<string, string>? vekoOnFailedPlaying;
    public Action<string, string>? vekoOnCloseAd;

    static MovieReward() => Engine.Hosting.EngineLoop.RegisterReset(() => Instance = null);

    /// <summary>A video is ready: the SDK reported one and still has it.</summary>
    public bool IsReady => isReady && util && util!.IsPrepared();

    protected override void Awake()
    {
        if (Instance) return;
        Instance = this;
        DontDestroyOnLoad(gameObject);
        util ??= GetComponent<RewardedVideoUtility>() ?? gameObject.AddComponent<RewardedVideoUtility>();
        util.Initialize();
        util.SetCallbacks(() => isReady = false, () => isReady = true, Started, Finished, Failed, Closed);
        util.FinishInitialization();
        movieRewardLogging = gameObject.AddComponent<MovieRewardLogging>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Plays a video with these callbacks, or calls <paramref name="onError"/> with ("0", "0") when none is ready.</summary>
    public void Play(Action<string, string>? onPlaying, Action<string, string>? onSuccess, Action<string, string>? onClose, Action<string, string>? onError)
    {
        movieRewardLogging?.Clear();
        if (!IsReady)
        {
            onError?.Invoke("0", "0");
            return;
        }
        vekoOnStartPlaying = onPlaying;
        vekoOnFinishPlaying = onSuccess;
        vekoOnCloseAd = onClose;
        vekoOnFailedPlaying = onError;
        StartRoutine(PlayRoutine());
    }

    /// <summary>Ends the video on show before its end (its player gave up on it): it closes as one closed early.</summary>
    public void Stop() => util?.Stop();

    private IEnumerator PlayRoutine()
    {
        yield return null;
        util?.Play();
    }

    private void Started(string appId, string network)
    {
        vekoOnStartPlaying?.Invoke(appId, network);
        movieRewardLogging?.OnStart();
    }

    private void Finished(string appId, string network)
    {
        vekoOnFinishPlaying?.Invoke(appId, network);
        movieRewardLogging?.OnFinish();
    }

    private void Failed(string appId, string network)
    {
        vekoOnFailedPlaying?.Invoke(appId, network);
        movieRewardLogging?.OnFailed();
    }

    private void Closed(string appId, string network)
    {
        vekoOnCloseAd?.Invoke(appId, network);
        movieRewardLogging?.OnClose();
    }
}
