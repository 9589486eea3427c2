using Engine.Hosting;

namespace Engine.Platform;

/// <summary>
/// The attribution-analytics SDK on the desktop: a component with the start-manually switch; once
/// started it records each tracked event token (nothing leaves the machine). <see cref="Calls"/>
/// keeps every call in order.
/// </summary>
public sealed class AnalyticsSdk : Behaviour
{
    public const string Production = "production";
    public const string Sandbox = "sandbox";

    private static readonly List<string> calls = new();
    private static readonly List<string> tracked = new();

    static AnalyticsSdk() => EngineLoop.RegisterReset(Reset);

    /// <summary>The SDK waits for <see cref="StartSdk"/> instead of starting by itself.</summary>
    public bool startManually = true;

    /// <summary>The configuration the SDK was started with, or null.</summary>
    public static AnalyticsConfig? Started { get; private set; }

    /// <summary>Tracked event tokens in order.</summary>
    public static IReadOnlyList<string> TrackedEvents => tracked;

    /// <summary>"Start token environment" and "Track token", in order.</summary>
    public static IReadOnlyList<string> Calls => calls;

    public static void StartSdk(AnalyticsConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Started = config;
        calls.Add($"Start {config.AppToken} {config.Environment}");
    }

    /// <summary>Tracks one event; before the SDK started the event is dropped, as the SDK does.</summary>
    public static void TrackEvent(string eventToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventToken);
        if (Started is null)
        {
            calls.Add("Dropped " + eventToken);
            return;
        }
        tracked.Add(eventToken);
        calls.Add("Track " + eventToken);
#if VEKO_DEBUG
        Log.Info("analytics event " + eventToken);
#endif
    }

    private static void Reset()
    {
        calls.Clear();
        tracked.Clear();
        Started = null;
    }
}
