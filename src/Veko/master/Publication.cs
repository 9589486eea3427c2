namespace Master;

/// <summary>
/// The publication tests the tables share, each against the server clock read at the moment of the
/// call (signed 64-bit Unix seconds); nothing is cached.
/// </summary>
public static class Publication
{
    /// <summary>publish is true and start &lt; now.</summary>
    public static bool FlagAndStart(bool publish, long start) => publish && start < ServerClock.Now();

    /// <summary>publish is true and start &lt; now &lt; end.</summary>
    public static bool FlagAndOpenWindow(bool publish, long start, long end)
    {
        long now = ServerClock.Now();
        return publish && start < now && now < end;
    }

    /// <summary>publish is true and start &lt;= now &lt; end.</summary>
    public static bool FlagAndWindow(bool publish, long start, long end) => publish && Window(start, end);

    /// <summary>start &lt;= now &lt; end, no flag; also the form of challenge and ranking periods.</summary>
    public static bool Window(long start, long end)
    {
        long now = ServerClock.Now();
        return start <= now && now < end;
    }

    /// <summary>start &lt;= now, no flag and no end.</summary>
    public static bool StartOnly(long start) => start <= ServerClock.Now();
}
