namespace Engine;

/// <summary>
/// The frame clock. Values change once per frame, at its start, from the real time the host
/// measured (the headless host's virtual clock in tests). Scaled values follow <see cref="timeScale"/>.
/// </summary>
public static class Time
{
    private static double delta, unscaledDelta, scaledTime, unscaledTotal, realTotal;
    private static float scale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float deltaTime => (float)delta;
    public static float unscaledDeltaTime => (float)unscaledDelta;
    /// <summary>Scaled seconds since start, at the start of this frame.</summary>
    public static float time => (float)scaledTime;
    public static double timeAsDouble => scaledTime;
    public static float unscaledTime => (float)unscaledTotal;
    public static double unscaledTimeAsDouble => unscaledTotal;
    /// <summary>Real seconds since start, as measured by the host at the start of this frame.</summary>
    public static float realtimeSinceStartup => (float)realTotal;
    public static double realtimeSinceStartupAsDouble => realTotal;
    /// <summary>Frames begun since start (1 in the first frame).</summary>
    public static int frameCount { get; private set; }
    /// <summary>The fixed-update interval in seconds (some timers count in it).</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    public static float timeScale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            scale = value;
        }
    }

    internal static void BeginFrame(double realDeltaSeconds)
    {
        if (double.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        frameCount++;
        unscaledDelta = realDeltaSeconds;
        delta = realDeltaSeconds * scale;
        scaledTime += delta;
        unscaledTotal += realDeltaSeconds;
        realTotal += realDeltaSeconds;
    }

    internal static void Reset()
    {
        delta = unscaledDelta = scaledTime = unscaledTotal = realTotal = 0;
        scale = 1f;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
    }
}
