/*
 * Checks the cooldown, effect and ticket timers of User against a clock the tests set through
 * world.Now. World loads the minute settings, Player builds a User with zeros everywhere except
 * the given use times, and a test then moves the clock to an offset from T before asking. Settings
 * are in minutes while clock, offsets and results are in seconds, so 30 minutes appear as 1800 in
 * the cases.
 */
using Master;
using Veko.Service.API.Model;

namespace Veko.Tests.Models;

public class UserTimerTests
{
    private const long T = ModelWorld.Start;

    // Blue: 30 min cooldown, 10 min effect. Red: 5 min pkpk cooldown, 20 min effect, 60 min video cooldown.
    private static ModelWorld World(long blueActive = 10, long redActive = 20, long redSleep = 5)
    {
        var world = new ModelWorld();
        world.Config = ModelWorld.ConfigWith(
            ("tavoman_blue_sleep_minute", 30L), ("tavoman_blue_active_minute", blueActive),
            ("tavoman_red_sleep_minute", redSleep), ("tavoman_red_active_minute", redActive),
            ("tavoman_red_ad_sleep_minute", 60L), ("attraction_ticket_ad_sleep_minute", 120L));
        // The ticket recovery time comes from the inventory data and not from the configuration:
        // 20 minutes, or 1200 seconds.
        world.LoadInventory(100, 100, 100, 100, 100, ticketRecoverMinute: 20);
        return world;
    }

    /// <summary>
    /// Fills every key the constructor reads, so no missing-key reports arise. The keys bgm, se,
    /// voice and those starting with push need a bool, the rest get 0; the name is then replaced by
    /// text, and the given times go in last so they win.
    /// </summary>
    private static User Player(params (string key, long value)[] times)
    {
        var json = new Dictionary<string, object?>();
        foreach (var key in UserTests.ReadingOrder)
            json[key] = key is "bgm" or "se" or "voice" || key.StartsWith("push", StringComparison.Ordinal) ? false : (object)0L;
        json["name"] = "p";
        foreach (var (key, value) in times)
            json[key] = value;
        return new User(json);
    }

    /// <summary>
    /// The cooldown is 1800 seconds and the effect 600. At exactly 1800 the remaining time is
    /// already 0 but use is still refused; it opens at 1801. The effect is over at exactly 600.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1800, true, 600)]
    [InlineData(599, false, 1201, true, 1)]
    [InlineData(600, false, 1200, false, 0)]
    [InlineData(1800, false, 0, false, 0)]
    [InlineData(1801, true, 0, false, 0)]
    public void Blue_cooldown_and_effect_at_their_edges(long offset, bool canUse, float restNext, bool inEffect, float effectLeft)
    {
        using var world = World();
        // The general use time lies far in the past, so the expected values only come out when the
        // time for this area is read.
        var user = Player(("last_tavoman_blue_used_this_area", T), ("last_tavoman_blue_used", T - 99999));
        world.Now = T + offset;
        Assert.Equal(canUse, user.CanUseTavomanBlue());
        Assert.Equal(restNext, user.GetRestSecNextTavomanBlue());
        Assert.Equal(inEffect, user.CheckTavomanBlueEffectTime());
        Assert.Equal(effectLeft, user.GetTavomanBlueEffectTimeSecond());
    }

    /// <summary>
    /// The percentage is the time left out of 600 seconds: at 201 it is 399 / 600 = 66.5, at 402 it
    /// is 198 / 600 = 33. Exactly 66 and exactly 33 belong to the lower picture. At -100 the plain
    /// result would be above 116, hence the cap.
    /// </summary>
    [Theory]
    [InlineData(-100, 100f, 2)] // the clock behind the use: still capped at 100
    [InlineData(0, 100f, 2)]
    [InlineData(201, 66.5f, 2)]
    [InlineData(204, 66f, 1)]
    [InlineData(402, 33f, 0)]
    [InlineData(600, 0f, 0)]
    public void Blue_percentage_and_gauge_picture(long offset, float percentage, int picture)
    {
        using var world = World();
        var user = Player(("last_tavoman_blue_used_this_area", T));
        world.Now = T + offset;
        Assert.Equal(percentage, user.GetTavomanBlueEffectTimePercentage());
        Assert.Equal(picture, user.GetTavomanBlueImageID());
    }

    [Fact]
    public void Without_active_minutes_the_percentages_are_zero_not_a_division_by_zero()
    {
        // Zero active minutes would make the effect length, the divisor of the percentage, zero.
        using var world = World(blueActive: 0, redActive: 0);
        var user = Player(("last_tavoman_blue_used_this_area", T), ("last_tavoman_red_pkpk_used_this_area", T));
        Assert.Equal(0f, user.GetTavomanBlueEffectTimePercentage());
        Assert.Equal(0, user.GetTavomanBlueImageID());
        Assert.Equal(0f, user.GetTavomanRedEffectTimePercentage());
    }

    /// <summary>
    /// Five minutes are 300 seconds, and at exactly 300 the bun is still blocked. With a cooldown
    /// of 0 it is usable even in the second of its last use, where the same strict comparison would
    /// refuse it.
    /// </summary>
    [Theory]
    [InlineData(5, 300, false)]
    [InlineData(5, 301, true)]
    [InlineData(0, 0, true)] // no cooldown configured: always
    public void Red_pkpk_cooldown(long sleepMinutes, long offset, bool canUse)
    {
        using var world = World(redSleep: sleepMinutes);
        var user = Player(("last_tavoman_red_pkpk_used_this_area", T));
        world.Now = T + offset;
        Assert.Equal(canUse, user.CanUseTavomanRedPkpk());
    }

    [Fact]
    public void Red_video_cooldown_counts_from_the_last_video_bun_anywhere()
    {
        using var world = World();
        // The two times disagree on purpose: counted from this area's use at T, a full hour would
        // remain.
        var user = Player(("last_tavoman_red_ad_used", T - 3600), ("last_tavoman_red_ad_used_this_area", T));
        Assert.False(user.CanUseTavomanRedMovie());
        // Here 3500 of the 3600 seconds have passed, so 100 remain; at T + 1 it is 3601, just past
        // the edge.
        world.Now = T - 100;
        Assert.Equal(100f, user.GetRestSecTavomanRedMovie());
        world.Now = T + 1;
        Assert.True(user.CanUseTavomanRedMovie());
        Assert.Equal(0f, user.GetRestSecTavomanRedMovie());
    }

    /// <summary>
    /// The later use, at T - 100, decides, so the 1200 seconds end at T + 1100. Counted from the
    /// video bun at T - 1000 the effect would have ended at T + 200, which the case at 500 rules
    /// out.
    /// </summary>
    [Theory]
    [InlineData(150, true, 950, 950 * 100f / 1200)]
    [InlineData(500, true, 600, 50f)]
    [InlineData(1099, true, 1, 100f / 1200)]
    [InlineData(1100, false, 0, 0f)]
    public void Red_effect_runs_from_the_later_of_the_two_red_buns(long offset, bool inEffect, float left, float percentage)
    {
        using var world = World();
        var user = Player(("last_tavoman_red_ad_used_this_area", T - 1000), ("last_tavoman_red_pkpk_used_this_area", T - 100));
        world.Now = T + offset;
        Assert.Equal(inEffect, user.CheckTavomanRedEffectTime());
        Assert.Equal(left, user.GetTavomanRedEffectTimeSecond());
        Assert.Equal(percentage, user.GetTavomanRedEffectTimePercentage(), 4);
    }

    [Fact]
    public void Ticket_timers_count_down_to_zero()
    {
        using var world = World();
        var user = Player(("attraction_ticket_recover_started", T), ("last_attraction_ticket_ad_used", T));
        world.Now = T + 100;
        // 1200 - 100 for the ticket recovery and 7200 - 100 for the video ticket. At 7300 both are
        // past their end and must give 0, not a negative time.
        Assert.Equal(1100f, user.GetRestSecNextAttractionTicketRecover());
        Assert.Equal(7100f, user.GetRestAttractionAd());
        world.Now = T + 7300;
        Assert.Equal(0f, user.GetRestSecNextAttractionTicketRecover());
        Assert.Equal(0f, user.GetRestAttractionAd());
    }

    [Fact]
    public void Timers_without_a_cached_configuration_fail_clearly()
    {
        // Uses a bare ModelWorld, since World would set the configuration. Building the player
        // works without it; only asking a timer throws.
        using var world = new ModelWorld();
        var user = Player();
        Assert.Throws<InvalidOperationException>(() => user.CanUseTavomanBlue());
    }
}
