using Engine;
using Engine.Platform;
using Tellun;
using Veko.Service.API;

namespace Veko.Service;

/// <summary>The one bridge to the analytics SDK: starts it and turns "Adjust.Notice.AdjustEvent" into tracked events.</summary>
public sealed class AdjustManager : Behaviour
{
    public const string ObjectName = "AdjustManager__";

    /// <summary>The SDK's log levels.</summary>
    public enum LogLevel
    {
        Verbose = 1,
        Debug = 2,
        Info = 3,
        Warn = 4,
        Error = 5,
        Assert = 6,
        Suppress = 7,
    }

    /// <summary>The analytics events of the game.</summary>
    public enum VekoEvent
    {
        AppInstallOnce = 0,
        AppLoginMainDaily = 1,
        AppLoginTitleDaily = 2,
        TutorialStartOnce = 3,
        TutorialClearOnce = 4,
        RewardAdPlayStart = 5,
        RewardAdSuccess = 6,
        RewardAdError = 7,
        RewardAdNonPlayError = 8,
        RewardAdNonRewardAndResume = 9,
        RewardAdNonReward = 10,
    }

    public static AdjustManager? manager;

    public AnalyticsSdk? adjust;
    public bool eventBuffering = false;
    public bool sendInBackground = false;
    public bool launchDeferredDeeplink = true;
    public LogLevel logLevel = LogLevel.Info;

    public readonly Dictionary<VekoEvent, string> vekoEventStr = new()
    {
        [VekoEvent.AppInstallOnce] = "k7m2qa",
        [VekoEvent.AppLoginMainDaily] = "t5n8rb",
        [VekoEvent.AppLoginTitleDaily] = "z3w6ve",
        [VekoEvent.TutorialStartOnce] = "p9d2uc",
        [VekoEvent.TutorialClearOnce] = "x4k7ns",
        [VekoEvent.RewardAdPlayStart] = "m6t3ha",
        [VekoEvent.RewardAdSuccess] = "r2v9qe",
        [VekoEvent.RewardAdError] = "g8b5zd",
        [VekoEvent.RewardAdNonPlayError] = "w3y6pf",
        [VekoEvent.RewardAdNonRewardAndResume] = "n7c4kj",
        [VekoEvent.RewardAdNonReward] = "s2q8xl",
    };

    public static void Initialize()
    {
        if (manager) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        manager = go.AddComponent<AdjustManager>();
    }

    /// <summary>The environment the SDK starts in: sandbox in debug builds, production otherwise.</summary>
    public static string Environment =>
#if VEKO_DEBUG
        AnalyticsSdk.Sandbox;
#else
        AnalyticsSdk.Production;
#endif

    protected override void Awake()
    {
        adjust = gameObject.AddComponent<AnalyticsSdk>();
        this.Subscribe<VekoEvent>(Topic.Adjust.Notice.AdjustEvent, SubAdjust);
    }

    protected override void Start()
    {
        if (adjust is null || !adjust.startManually) return;
        AnalyticsSdk.StartSdk(new AnalyticsConfig(
            Config.Analytics.AppToken,
            Environment,
            AllowSuppressLogLevel: logLevel == LogLevel.Suppress,
            LogLevel: (int)logLevel,
            SendInBackground: sendInBackground,
            EventBuffering: eventBuffering,
            LaunchDeferredDeeplink: launchDeferredDeeplink));
    }

    public void SubAdjust(VekoEvent e)
    {
        switch (e)
        {
            case VekoEvent.AppLoginMainDaily:
                if (DataCache.IsTodayLoginMain()) return;
                AdujstTrackEvent(e);
                DataCache.SetTodayLoginMain();
                return;
            case VekoEvent.AppLoginTitleDaily:
                if (DataCache.IsTodayLoginTitle()) return;
                AdujstTrackEvent(e);
                DataCache.SetTodayLoginTitle();
                return;
            default:
                if (vekoEventStr.ContainsKey(e)) AdujstTrackEvent(e);
                return;
        }
    }

    private void AdujstTrackEvent(VekoEvent e) => AnalyticsSdk.TrackEvent(vekoEventStr[e]);

    protected override void OnDestroy()
    {
        if (manager == this) manager = null;
    }
}
