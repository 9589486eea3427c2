/*
 * Publishes gains on GainRewardAnimParams.Topic and checks how the CurrentStatusArea made by
 * ParkUnitWorld reacts: its alpha, the reward objects below rewardObjParent, the counters and the
 * finish notice. Time passes only through the host, so flight times and delays can be checked to
 * about a frame. Two tests skip the topic and call the counters directly, for the cap and for a
 * negative amount. StatusArea has to be called before a gain is published, since that area is what
 * the assertions read.
 */
using Engine;
using Tellun;
using Veko.Main;
using Veko.Service.API;

namespace Veko.Tests.Park;

/// <summary>The park's status display: which gains it shows, how rewards fly in and how the counters count.</summary>
[Collection(nameof(Protocol.BusCollection))]
public sealed class StatusDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no counter value or running
    /// animation carries over; Dispose then ends that case's world.
    /// </summary>
    private readonly ParkUnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Passing true includes inactive objects, so rewards that are not visible yet, or no longer,
    /// are counted too. Names must match exactly.
    /// </summary>
    private List<GameObject> RewardObjects(CurrentStatusArea area, string name) =>
        area.rewardObjParent!.GetComponentsInChildren<Engine.Transform>(true).Select(t => t.gameObject).Where(o => o.name == name).ToList();

    /// <summary>
    /// The columns are coin, pkpk, wood and habitoryExp. Negative amounts have to behave like zero,
    /// alone or together.
    /// </summary>
    public static TheoryData<long, long, long, long> EmptyPayloads => new()
    {
        { 0, 0, 0, 0 },
        { -5, 0, 0, 0 },
        { -1, -2, -3, 0 },
        { 0, 0, 0, -10 },
    };

    [Theory]
    [MemberData(nameof(EmptyPayloads))]
    public void A_gain_of_nothing_above_zero_neither_shows_the_display_nor_flies_anything(long coin, long pkpk, long wood, long habitoryExp)
    {
        var area = world.StatusArea();
        Publisher.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams { coin = coin, pkpk = pkpk, wood = wood, habitoryExp = habitoryExp });
        world.Host.Advance(1);

        Assert.Equal(0, area.canvas!.alpha);
        Assert.Empty(area.gainRewardAnimations);
        // The coin counter starts at 1000 in this world, the base for the sums in the other tests
        // as well.
        Assert.Equal(1000, area.currentCoinObj!.currentValue);
    }

    [Fact]
    public void Five_coins_bound_fly_one_by_one_count_up_to_the_sum_and_announce_the_finish_after_their_last_step_and_0_8_s()
    {
        var area = world.StatusArea();
        double start = world.Host.Now;
        // -1 means not finished yet; the subscriber overwrites it with the time since the start,
        // which cannot be negative.
        double finished = -1;
        using var watch = new Subscriber();
        // The name filter ties the notice to this gain, so another gain's finish cannot end the
        // wait.
        watch.Subscribe<string>(GainRewardAnimParams.FinishedTopic, name => { if (name == "five") finished = world.Host.Now - start; });

        Publisher.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams { name = "five", coin = 5 });
        Assert.Equal(5, RewardObjects(area, "Coin").Count);
        world.Host.RunUntil(() => finished >= 0, 3, "finish notice");

        // Measured on the host's clock, which counts a frame once it has run: one frame either way.
        Assert.InRange(finished, 0.275 + 0.8 - world.Host.FrameSeconds - 1e-6, 0.275 + 0.8 + world.Host.FrameSeconds);
        Assert.Equal(1005, area.currentCoinObj!.currentValue);
        Assert.Equal("+5", area.currentCoinObj.gainValueLabel!.text);
        // Each landing object plays the count-up sound once, so five sounds show that the coins
        // were counted one by one.
        Assert.Equal(5, world.Log.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, ItemCounter.CountUpSound)));
        Assert.Equal(1, area.canvas!.alpha, 3);

        // 2.2 s later it is finished; the next sweep removes it and the display fades out and redraws.
        world.Host.Advance(2.2 + 0.5 + 0.4);
        // Only the finished animation and its "+5" go away; the counter keeps the new sum.
        Assert.Empty(area.gainRewardAnimations);
        Assert.Equal(0, area.canvas.alpha, 3);
        Assert.Equal("", area.currentCoinObj.gainValueLabel.text);
        Assert.Equal(1005, area.currentCoinObj.currentValue);
    }

    /// <summary>
    /// The share is the gain divided by 30, rounded up, and the number of objects is the gain
    /// divided by that share, rounded up. For 1000 coins: 1000 / 30 gives 34, and 1000 / 34 gives
    /// 30 objects. As 30 x 34 is 1020, not every object can carry a full share, hence the check of
    /// the exact sum.
    /// </summary>
    [Theory]
    [InlineData(31, 16, 2)]
    [InlineData(30, 30, 1)]
    [InlineData(100, 25, 4)]
    [InlineData(1000, 30, 34)]
    public void Large_gains_are_shared_among_at_most_thirty_objects_that_still_add_up(long coins, int objects, int per)
    {
        var area = world.StatusArea();
        Publisher.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams { coin = coins });
        Assert.Equal(objects, RewardObjects(area, "Coin").Count);

        // The first object lands after its 0.46 s flight, the second 0.055 s later: the first carries one share.
        world.Host.Advance(0.46 + 0.02);
        Assert.Equal(1000 + per, area.currentCoinObj!.currentValue);
        // Covers the 0.055 s gap for every object plus some slack: 1.65 + 0.5 s for thirty.
        world.Host.Advance(0.055 * objects + 0.5);
        Assert.Equal(1000 + coins, area.currentCoinObj.currentValue);
        Assert.Equal(objects, world.Log.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, ItemCounter.CountUpSound)));
    }

    [Fact]
    public void A_coin_count_up_past_the_cap_shows_and_stores_999_999_999()
    {
        var area = world.StatusArea();
        var coin = area.currentCoinObj!;
        // 999,999,990 + 20 would be 1,000,000,010. The shown and stored totals stop at the cap,
        // while the gain label still shows the full 20.
        coin.SetUp(999_999_990);
        coin.CountUp(20);

        Assert.Equal("999,999,999", coin.currentValueLabel!.text);
        Assert.Equal(999_999_999, DataCache.tmp_coin_display);
        Assert.Equal("+20", coin.gainValueLabel!.text);
    }

    [Fact]
    public void A_negative_count_up_lowers_the_value_and_shows_a_plus_before_the_minus()
    {
        var counter = world.StatusArea().currentWoodObj!;
        counter.SetUp(10);
        counter.CountUp(-3);
        Assert.Equal(7, counter.currentValue);
        // The label puts "+" before the number without looking at its sign, so -3 reads "+-3".
        Assert.Equal("+-3", counter.gainValueLabel!.text);
    }

    /// <summary>
    /// Coins with pkpk use 0.73, coins alone 0.9 and wood alone 1. The scale belongs to the whole
    /// gain, so every object made for it must have the same one.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, 0.73f)]
    [InlineData(3, 0, 0, 0.9f)]
    [InlineData(0, 0, 2, 1f)]
    public void Show_objects_share_one_scale_by_what_the_gain_holds(long coin, long pkpk, long wood, float scale)
    {
        var area = world.StatusArea();
        Publisher.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams { pattern = GainRewardAnimPattern.SHOW, coin = coin, pkpk = pkpk, wood = wood });
        var made = area.rewardObjParent!.GetComponentsInChildren<Engine.UI.Image>(true).Select(i => i.gameObject).ToList();
        // These small gains make one object per unit: 3 coins and 2 pkpk give 5.
        Assert.Equal(coin + pkpk + wood, made.Count);
        Assert.All(made, o => Assert.Equal(scale, o.transform.localScale.X, 3));
    }

    [Fact]
    public void Only_habitory_experience_shows_the_display_without_objects_and_still_finishes_after_0_8_s()
    {
        var area = world.StatusArea();
        double start = world.Host.Now, finished = -1;
        using var watch = new Subscriber();
        watch.Subscribe<string>(GainRewardAnimParams.FinishedTopic, _ => finished = world.Host.Now - start);
        Publisher.Publish(GainRewardAnimParams.Topic, new GainRewardAnimParams { habitoryExp = 5 });
        world.Host.RunUntil(() => finished >= 0, 2, "finish");
        // With no objects to wait for, the 0.8 s run from the publish itself.
        Assert.InRange(finished, 0.8 - world.Host.FrameSeconds - 1e-6, 0.8 + world.Host.FrameSeconds);
        // The animation is still listed when its finish is announced; removal comes later.
        Assert.Single(area.gainRewardAnimations);
        Assert.Empty(area.rewardObjParent!.GetComponentsInChildren<Engine.UI.Image>(true));
    }
}
