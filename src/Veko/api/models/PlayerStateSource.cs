using Master;

namespace Veko.Service.API.Model;

/// <summary>
/// What the models read from the player-state cache: the server clock and the cached configuration and
/// player record. The cache installs its readers here (and the seconds clock in <see cref="ServerClock"/>)
/// when it starts; until then the date stands at the zero date and nothing is cached.
/// </summary>
public static class PlayerStateSource
{
    /// <summary>Server clock now, unix seconds: the one clock the master tables' publication tests use too.</summary>
    public static long ServerNowTime => ServerClock.Now();

    /// <summary>Server clock now as a local date-time, fractions of a second included.</summary>
    public static Func<DateTime> ServerNowDate { get; set; } = () => default;

    /// <summary>The cached server configuration, or none.</summary>
    public static Func<ServerConfig?> ServerConfig { get; set; } = () => null;

    /// <summary>The cached player record, or none.</summary>
    public static Func<User?> User { get; set; } = () => null;
}
