/*
 * Swaps the static delegates through which the master tables read the time and the player's state
 * for ones that read this object's properties. A test creates the scope, changes properties as it
 * goes, and disposes it to restore the previous delegates. Because those delegates are static,
 * scopes that overlap must be disposed in reverse order of creation.
 */
using Master;
using Veko.Service.API.Model;

namespace Veko.Tests.MasterData;

/// <summary>
/// The server clock and player-state readers the master tables consult, set for one test and put back
/// on dispose.
/// </summary>
internal sealed class MasterClockScope : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these seven fields capture the
    /// delegates before they are replaced.
    /// </summary>
    private readonly Func<long> clock = ServerClock.Now;
    private readonly Func<DateTime> date = PlayerStateSource.ServerNowDate;
    private readonly Func<DateTime> tomorrow = PlayerStateSource.ServerTomorrow;
    private readonly Func<ServerConfig?> config = PlayerStateSource.ServerConfig;
    private readonly Func<IReadOnlyCollection<long>> areas = PlayerStateSource.UserAreaIds;
    private readonly Func<IReadOnlyList<long>> visible = PlayerStateSource.UserChallengeVisibleIds;
    private readonly Func<IReadOnlyList<long>> visibleReward = PlayerStateSource.UserChallengeVisibleRewardIds;

    public MasterClockScope(long now)
    {
        Now = now;
        // The lambda reads the property at each call, so setting it in mid-test takes effect at
        // once.
        ServerClock.Now = () => Now;
        PlayerStateSource.ServerNowDate = () => Date ?? DateTimeOffset.FromUnixTimeSeconds(Now).LocalDateTime;
        PlayerStateSource.ServerTomorrow = () => Tomorrow;
        PlayerStateSource.ServerConfig = () => Config;
        PlayerStateSource.UserAreaIds = () => AreaIds;
        PlayerStateSource.UserChallengeVisibleIds = () => VisibleIds;
        PlayerStateSource.UserChallengeVisibleRewardIds = () => VisibleRewardIds;
    }

    public long Now { get; set; }

    /// <summary>The server date now; when unset, <see cref="Now"/> as a local date-time.</summary>
    public DateTime? Date { get; set; }

    /// <summary>
    /// Stays at the default DateTime, year 1, until a test sets it; unlike the date, it isn't
    /// derived from the clock.
    /// </summary>
    public DateTime Tomorrow { get; set; }

    public ServerConfig? Config { get; set; }

    public long[] AreaIds { get; set; } = [];

    public long[] VisibleIds { get; set; } = [];

    public long[] VisibleRewardIds { get; set; } = [];

    public void Dispose()
    {
        ServerClock.Now = clock;
        PlayerStateSource.ServerNowDate = date;
        PlayerStateSource.ServerTomorrow = tomorrow;
        PlayerStateSource.ServerConfig = config;
        PlayerStateSource.UserAreaIds = areas;
        PlayerStateSource.UserChallengeVisibleIds = visible;
        PlayerStateSource.UserChallengeVisibleRewardIds = visibleReward;
    }
}
