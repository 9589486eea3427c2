using Master;

namespace Veko.Service.API.Model;

/// <summary>
/// What the models and the master tables read from the player-state cache: the server clock, the
/// cached configuration and player record, and the few player lists the master lookups consult. The cache installs its readers here (and the seconds clock in <see cref="ServerClock"/>)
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

    /// <summary>Local midnight that starts the day after the last received server time.</summary>
    public static Func<DateTime> ServerTomorrow { get; set; } = () => default;

    /// <summary>Ids of the areas the player holds.</summary>
    public static Func<IReadOnlyCollection<long>> UserAreaIds { get; set; } = () => [];

    /// <summary>Ids of the cleared general challenges, followed by one 0 (empty before the first challenge answer).</summary>
    public static Func<IReadOnlyList<long>> UserChallengeVisibleIds { get; set; } = () => [];

    /// <summary>Ids of the cleared general challenges whose reward is not taken yet.</summary>
    public static Func<IReadOnlyList<long>> UserChallengeVisibleRewardIds { get; set; } = () => [];
}
