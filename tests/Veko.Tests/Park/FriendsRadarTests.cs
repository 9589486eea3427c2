/*
 * Checks the countdown to the next friend's arrival, from the arithmetic up to the radars drawn in
 * the park. The theory feeds timings straight through FriendsRadarController.Reading and then
 * FriendsRadarParts, with no park running. The other tests start a BunRoadWorld, give a free bun
 * so that timings reach DataCache, and compare the radars or the reading with the cache and the
 * server's state. They run on simulated time, so each wait has a limit in seconds.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Veko.Main;
using Veko.Service.API;
using Veko.Service.API.Model;

namespace Veko.Tests.Park;

/// <summary>The park's radars of the next bun timing.</summary>
public sealed class FriendsRadarTests
{
    private const string Radar = "UI Canvas/Panel/Contents/InvisibleGroup/Radar";

    /// <summary>
    /// Progress is 1 - left / 300, so it is 0 at five minutes, negative before that and above 1
    /// once the moment has passed. What is drawn never falls below 0.1, and from 0.94 it jumps to
    /// full and blinks: 18 s left gives 1 - 18 / 300 = 0.94 and blinks, while 19 s gives 281 / 300
    /// and is drawn as it is.
    /// </summary>
    [Theory]
    // Seconds from now to each cached timing; the earliest counts, whatever the order.
    [InlineData(new long[] { 300 }, 0f, 300, 0.1f, false, "あと 5:00")]
    [InlineData(new long[] { 900, 75, 400 }, 0.75f, 75, 0.75f, false, "あと 1:15")]
    [InlineData(new long[] { 600 }, -1f, 600, 0.1f, false, "あと 10:00")]
    [InlineData(new long[] { 18 }, 0.94f, 18, 1f, true, "あと 0:18")]
    [InlineData(new long[] { 19 }, 281f / 300, 19, 281f / 300, false, "あと 0:19")]
    // A moment already past but still cached: full and blinking, and no time left rather than a count below zero.
    [InlineData(new long[] { 120, -5 }, 305f / 300, -5, 1f, true, "あと 0:00")]
    [InlineData(new long[] { -117 }, 417f / 300, -117, 1f, true, "あと 0:00")]
    public void The_earliest_timing_sets_progress_fill_blink_and_the_time_left(long[] ahead, float progress, int left, float shown, bool blink, string text)
    {
        const long now = 1_700_000_000;
        var reading = FriendsRadarController.Reading(ahead.Select(a => new TavomanTiming(now + a)).ToArray(), now)!.Value;

        Assert.Equal(progress, reading.Progress, 4);
        Assert.Equal(left, reading.LeftSeconds);
        var drawn = FriendsRadarParts.Shown(reading.Progress);
        Assert.Equal(shown, drawn.Shown, 4);
        Assert.Equal(blink, drawn.Blink);
        Assert.Equal(text, FriendsRadarParts.LeftTime(reading.LeftSeconds));
        // With no timings, whether empty or null, there is no reading at all rather than a reading
        // of zero.
        Assert.Null(FriendsRadarController.Reading([], now));
        Assert.Null(FriendsRadarController.Reading(null, now));
    }

    [Fact]
    public async Task The_park_radars_are_dimmed_without_timings_and_full_and_blinking_once_a_bun_is_due()
    {
        await using var road = await BunRoadWorld.StartAsync();
        var bar = GameObject.Find(Radar + "/Bar")!.GetComponent<FriendsRadar>()!;
        var circle = GameObject.Find(Radar + "/Circle")!.GetComponent<FriendsRadarCircle>()!;
        // The radars get half a second of frames to settle into their state without timings before
        // they are checked.
        road.RunFor(0.5);

        Assert.False(DataCache.HasTavomanTimings());
        Assert.Equal((0.4f, 0.4f), (bar.canvas!.alpha, circle.canvas!.alpha));
        Assert.True(bar.chargeMessageObj!.activeSelf);
        Assert.True(circle.chargeMessageObj!.activeSelf);
        Assert.Equal("", bar.leftTimeText!.text);
        Assert.Equal(0, circle.rotateSpeed);

        // The bun's first timing lies two seconds ahead: inside the last 18 s.
        road.CloseNotices = false;
        road.GiveFreeBun();
        road.Run(() => bar.canvas.alpha == 1, 2, "the radar lit");
        Assert.Equal(1f, bar.barImage!.fillAmount);
        // Only the prefix is compared, because the seconds left depend on the frame at which the
        // radar lit; any count below ten passes.
        Assert.StartsWith("あと 0:0", bar.leftTimeText.text);
        Assert.True(bar.blinkImageAnimator!.GetBool("isBlink"));
        Assert.False(bar.chargeMessageObj.activeSelf);
        Assert.Equal(12f, circle.rotateSpeed);
        Assert.Equal("", circle.leftTimeText!.text);
        Assert.Equal(0.86f, bar.blinkImage!.color.R, 3);
        float angle = circle.rotateBarImage!.transform.localEulerAngles.Z;
        road.World.Host.Step();
        // One frame turns the circle by its rotateSpeed of 12 degrees, in the negative direction.
        // The difference is normalised because the angle may wrap past zero during that step.
        Assert.Equal(-12f, Normalised(circle.rotateBarImage.transform.localEulerAngles.Z - angle), 2);

        // The longest readings stay on one line inside the time's box: ten minutes ahead, and minutes past.
        var box = (RectTransform)bar.leftTimeText.transform;
        foreach (int left in new[] { 600, -5, -122, -599 })
        {
            // The text is measured without a host step in between, so the radar cannot write its
            // own time over it first.
            bar.leftTimeText.text = FriendsRadarParts.LeftTime(left);
            Assert.True(bar.leftTimeText.lineCount == 1 && bar.leftTimeText.preferredWidth <= box.rect.Width,
                $"'{bar.leftTimeText.text}' is {bar.leftTimeText.preferredWidth:0} wide on {bar.leftTimeText.lineCount} lines in a box {box.rect.Width:0} wide");
        }
    }

    [Fact]
    public async Task After_an_arrival_the_radar_counts_down_to_the_next_timing_instead_of_past_the_settled_one()
    {
        await using var road = await BunRoadWorld.StartAsync();
        var bar = GameObject.Find(Radar + "/Bar")!.GetComponent<FriendsRadar>()!;
        road.GiveFreeBun();
        // The earliest timing is noted before the friend arrives, since afterwards it can no
        // longer be read from the cache.
        long first = DataCache.TavomanTimings!.Min(t => t.unixtime);

        road.Run(() => road.Topics.Count("Main.Notice.TavomanCastResultEnd") > 0, 30, "the first friend presented");
        road.RunFor(1);

        // The settled timing left the cache with the answer that settled it; the next one is ahead.
        long now = DataCache.ServerNowTime();
        Assert.DoesNotContain(DataCache.TavomanTimings!, t => t.unixtime == first);
        Assert.All(DataCache.TavomanTimings!, t => Assert.True(t.unixtime > now, $"{t.unixtime} is not after {now}"));
        // The cache must hold the server's schedule exactly, in the same order, not merely some
        // later timing.
        Assert.Equal(road.World.Server.Players.Find(road.PlayerId)!.ArrivalSchedule, DataCache.TavomanTimings!.Select(t => t.unixtime));
        Assert.DoesNotContain("-", bar.leftTimeText!.text);
    }

    [Fact]
    public async Task Across_a_restart_the_radar_counts_on_from_the_servers_timings()
    {
        // The first arrival is set two minutes ahead so that the same timing is still pending
        // after the 20 s run and the restart.
        await using var road = await BunRoadWorld.StartAsync(firstArrivalSeconds: 120);
        road.GiveFreeBun();
        road.RunFor(20);
        long due = DataCache.TavomanTimings!.Min(t => t.unixtime);
        // A local function, not a stored value, because the clock moves on between the two range
        // checks.
        long ServerNow() => road.World.Clock.GetUtcNow().ToUnixTimeSeconds();
        int before = FriendsRadarController.Reading(DataCache.TavomanTimings, DataCache.ServerNowTime())!.Value.LeftSeconds;
        // The bounds let the cached clock run up to 2 s behind the server's or 1 s ahead of it.
        Assert.InRange(before, due - ServerNow() - 1, due - ServerNow() + 2);

        // The program starts again on the same server and the player goes back into the park.
        var world = road.World;
        world.StartClient();
        world.RunToTitleReady();
        world.Title!.OnTap();
        // The topic was already counted for earlier entries, so the wait below asks for a higher
        // count, and for timings in the cache, before anything is read.
        int entries = world.Topics.Count(MainSceneController.InitializedTopic);
        world.RunUntil(() => world.Topics.Count(MainSceneController.InitializedTopic) > entries && DataCache.HasTavomanTimings(), 40, "the park again");
        int after = FriendsRadarController.Reading(DataCache.TavomanTimings, DataCache.ServerNowTime())!.Value.LeftSeconds;

        Assert.Equal(due, DataCache.TavomanTimings!.Min(t => t.unixtime));
        // The time left is the server's: the clock the radar reads runs with the server's.
        Assert.InRange(after, due - ServerNow() - 1, due - ServerNow() + 2);
    }

    /// <summary>
    /// Brings an angle difference into -180 up to but not including 180. From 5 to 353 degrees the
    /// difference is 348: (348 + 540) % 360 = 168, less 180 gives -12. Adding 540 keeps the
    /// remainder from going negative for inputs down to -540.
    /// </summary>
    private static float Normalised(float degrees) => (degrees + 540) % 360 - 180;
}
