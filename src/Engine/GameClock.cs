namespace Engine;

/// <summary>
/// The wall clock the game reads (dates, unix times, expiry). The system clock in the window; the
/// headless host puts its virtual clock here, so in tests dates move with game time only.
/// </summary>
public static class GameClock
{
    private static TimeProvider provider = TimeProvider.System;

    public static TimeProvider Provider
    {
        get => Volatile.Read(ref provider);
        set => Volatile.Write(ref provider, value ?? TimeProvider.System);
    }

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    /// <summary>The local date and time, as <see cref="DateTime.Now"/> gives it.</summary>
    public static DateTime LocalNow => Provider.GetLocalNow().DateTime;

    public static long UnixSeconds => UtcNow.ToUnixTimeSeconds();
}
