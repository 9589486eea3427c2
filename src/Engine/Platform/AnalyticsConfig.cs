namespace Engine.Platform;

/// <summary>How the analytics stand-in was started: the app token (a public identifier), the environment and its switches.</summary>
public sealed record AnalyticsConfig(
    string AppToken,
    string Environment,
    bool AllowSuppressLogLevel,
    int LogLevel,
    bool SendInBackground,
    bool EventBuffering,
    bool LaunchDeferredDeeplink);
