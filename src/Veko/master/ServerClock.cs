namespace Master;

/// <summary>
/// The server clock that publication tests compare with. The player-state cache installs its own
/// clock here; until then the game clock stands in.
/// </summary>
public static class ServerClock
{
    public static Func<long> Now { get; set; } = () => Engine.GameClock.UnixSeconds;
}
