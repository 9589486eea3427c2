using Brennow;
using Engine;
using Engine.Hosting;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Tests.Cache;

/// <summary>Unix-time conversions and the park's noon and night zones.</summary>
public sealed class GameClockTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GameClockTests() => DataCache.ResetForTests();

    public void Dispose()
    {
        DataCache.ResetForTests();
        host.Dispose();
    }

    [Theory]
    // with the configuration's defaults (no configuration yet): 600 and 1800
    [InlineData(null, null, 5, 59, true)]
    [InlineData(null, null, 6, 0, false)]
    [InlineData(null, null, 17, 59, false)]
    [InlineData(null, null, 18, 0, true)]
    [InlineData(null, null, 0, 0, true)]
    // with the server's own begin times
    [InlineData(730L, 2015L, 7, 29, true)]
    [InlineData(730L, 2015L, 7, 30, false)]
    [InlineData(730L, 2015L, 20, 14, false)]
    [InlineData(730L, 2015L, 20, 15, true)]
    public void The_zone_follows_the_day_and_night_begin_times(long? dayBegin, long? nightBegin, int hour, int minute, bool night)
    {
        if (dayBegin is not null)
            MergeConfig(dayBegin.Value, nightBegin!.Value);
        var t = new DateTime(2026, 12, 18, hour, minute, 30);

        Assert.Equal(night, GameDateTime.IsNightZone(t));
        Assert.Equal(!night, GameDateTime.IsNoonZone(t));
    }

    [Trait("Build", "Differs")]
    [Theory]
    [InlineData("forceNight", 12, true)]
    [InlineData("forceNoon", 23, false)]
    [InlineData("forceEvening", 12, false)]
    [InlineData("", 23, true)]
    public void The_stored_override_is_honoured_only_in_debug_builds(string stored, int hour, bool nightInDebug)
    {
        GameDateTime.SetForceDateTimeZone(stored);
        var t = new DateTime(2026, 12, 18, hour, 0, 0);
        bool unforced = hour is < 6 or >= 18;
#if VEKO_DEBUG
        Assert.Equal(nightInDebug, GameDateTime.IsNightZone(t));
        Assert.Equal(stored.Length > 0, GameDateTime.ForceDateTimeZone(stored));
#else
        Assert.Equal(unforced, GameDateTime.IsNightZone(t));
        Assert.False(GameDateTime.ForceDateTimeZone(stored));
        _ = nightInDebug;
#endif
        GameDateTime.SetForceDateTimeZoneReset();
        Assert.Equal(unforced, GameDateTime.IsNightZone(t));
    }

    [Fact]
    public void The_zone_of_now_reads_the_server_clock()
    {
        double now = 50;
        DataCache.realtimeSource = () => now;
        long noon = UnixTime.FromDateTime(new DateTime(2026, 12, 18, 17, 59, 0, DateTimeKind.Local));
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["server_unixtime"] = noon }, null);
        Assert.True(GameDateTime.IsNoonZone());

        now += 60;
        Assert.True(GameDateTime.IsNightZone());
    }

    [Fact]
    public void Unix_time_truncates_toward_zero_and_round_trips_through_local_time()
    {
        Assert.Equal(1, UnixTime.FromDateTime(new DateTime(1970, 1, 1, 0, 0, 1, 900, DateTimeKind.Utc)));
        Assert.Equal(-1, UnixTime.FromDateTime(new DateTime(1969, 12, 31, 23, 59, 58, 500, DateTimeKind.Utc)));
        Assert.Equal(UnixTime.UNIX_EPOCH.ToLocalTime(), UnixTime.FromUnixTime(0));
        Assert.Equal(DateTimeKind.Local, UnixTime.FromUnixTime(0).Kind);
        foreach (long s in new[] { 0L, 1_700_000_000L, -86_400L, 4_102_444_800L })
            Assert.Equal(s, UnixTime.FromDateTime(UnixTime.FromUnixTime(s)));
        Assert.InRange(UnixTime.Now() - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), -1, 1);
    }

    private static void MergeConfig(long dayBegin, long nightBegin)
    {
        var config = new ServerConfig(new Dictionary<string, object?> { ["day_begin_time"] = dayBegin, ["night_begin_time"] = nightBegin });
        DataCache.UpdateCache(new Dictionary<string, object?>(), new Dictionary<string, object?> { ["config"] = config }, null);
    }
}
