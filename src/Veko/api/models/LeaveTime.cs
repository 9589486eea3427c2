namespace Veko.Service.API.Model;

/// <summary>The moment a friend leaves, from the seconds of stay the server gives.</summary>
internal static class LeaveTime
{
    /// <summary>The server clock's date now plus the seconds, held inside the calendar's range.</summary>
    public static DateTime FromNow(long seconds)
    {
        var now = PlayerStateSource.ServerNowDate();
        double room = seconds >= 0 ? (DateTime.MaxValue - now).TotalSeconds : (DateTime.MinValue - now).TotalSeconds;
        if (seconds >= 0 ? seconds >= room : seconds <= room)
            return seconds >= 0 ? DateTime.SpecifyKind(DateTime.MaxValue, now.Kind) : DateTime.SpecifyKind(DateTime.MinValue, now.Kind);
        return now.AddSeconds(seconds);
    }

    /// <summary>Whole seconds from the server clock now to the moment, truncated toward zero.</summary>
    public static long SecondsUntil(DateTime moment) => (long)(moment - PlayerStateSource.ServerNowDate()).TotalSeconds;
}
