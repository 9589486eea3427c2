namespace Brennow;

/// <summary>Conversions between unix seconds (the server's clock) and calendar times.</summary>
public static class UnixTime
{
    public static readonly DateTime UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static long Now() => Engine.GameClock.UnixSeconds;

    /// <summary>Whole seconds from the epoch to <paramref name="t"/> taken as UTC, truncated toward zero.</summary>
    public static long FromDateTime(DateTime t) => (t.ToUniversalTime() - UNIX_EPOCH).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The epoch plus <paramref name="s"/> seconds, in the device's local time zone.</summary>
    public static DateTime FromUnixTime(long s) => UNIX_EPOCH.AddSeconds(s).ToLocalTime();
}
