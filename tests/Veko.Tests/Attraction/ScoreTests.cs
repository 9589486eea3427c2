/*
 * Checks how Scorer turns rows, pickups, hits and elapsed time into score, combo gauge and combo
 * level, and how ComboGauge and Score display them. A test builds a Rig, publishes the topics that
 * play would publish, moves time on through the host where needed, and reads the scorer, the
 * display or the logged topics. The Rig writes to the static Settings and replaces
 * Settings.effect, so a test changes settings after building it and before publishing.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Veko.Attraction;
using Veko.Service.API.Model;

namespace Veko.Tests.Attraction;

public sealed class ScoreTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Each entry of rates is one combo level, indexed from 0. The default max of 9 lies beyond
        /// the lists used here, so the last rate sets the highest level: five rates stop at level
        /// 4.
        /// </summary>
        public Rig(float[] rates, int gain = 50, float gaugeMax = 100, int min = 0, int max = 9, long userLevel = 0, long friendLevel = 0, float friendsLevelGauge = 0)
        {
            World = new AttractionWorld();
            // A fresh effector keeps bonuses set by one test from reaching the next.
            Settings.effect = new GameEffector();
            ComboSetting combo = Settings.combo;
            combo.gaugeMax = gaugeMax;
            combo.gaugeSustainSec = 2;
            combo.userLevelGaugeSustainSec = 0.5f;
            combo.gaugeBlinkSustainSec = 1;
            combo.gaugeDecayPerSec = 10;
            combo.friendsLevelGauge = friendsLevelGauge;
            combo.DefaultMinComboLevel = min;
            combo.DefaultMaxComboLevel = max;
            // Speed rates of 1 keep a level change from altering the game speed, so the sustain
            // and decay times in these tests stay plain seconds.
            combo.levels = rates.Select(r => new ComboLevel { scoreRate = r, itemGainGauge = gain, gameSpeedRate = 1, playerSpeedRate = 1 }).ToList();
            Scorer = new GameObject("Scorer").AddComponent<Scorer>();
            var display = new GameObject("ComboGauge");
            Gauge = display.AddComponent<ComboGauge>();
            Gauge.gaugeImage = new GameObject("Fill").AddComponent<Image>();
            Gauge.rateText = new GameObject("Rate").AddComponent<Text>();
            Gauge.gaugeImage.fillAmount = 0;
            var friend = new UserFriend(new Dictionary<string, object?>
            {
                ["friend_id"] = 1L, ["level"] = friendLevel, ["exp"] = 0L, ["newable"] = false, ["total_appeared"] = 0L, ["appeared_toy_count"] = 0L,
            });
            Gauge.Initialize(Scorer.MinComboLevel);
            Scorer.Initialize(userLevel, friend);
        }

        public AttractionWorld World { get; }
        public Scorer Scorer { get; }
        public ComboGauge Gauge { get; }

        /// <summary>
        /// Filtered by sound because the same topic carries other sound effects too.
        /// </summary>
        public int ComboSounds => World.Topics.Of("Audio.Request.SE.PlayName").Count(e => Equals(e.Arg1, Veko.Audio.SE.AttractionCombo));

        /// <summary>
        /// Stands in for the player picking up an item. The fixed position matters only to the test
        /// that checks it is passed on to the pop-up.
        /// </summary>
        public void Bun(int point = 10) =>
            Tellun.Publisher.Publish(AttractionTopic.ItemGot, new ItemGetInfo { kind = Item.Kind.TavomanYellow, point = point, position = new Vector3(1, 2, 0) });

        public void Dispose()
        {
            // The time scale is static, so it is put back for whatever runs next.
            Time.timeScale = 1;
            World.Dispose();
        }
    }

    /// <summary>
    /// A row adds (movePoint + addMovePoint) x rate with the fraction cut off: 3 x 1.5 = 4.5 gives
    /// 4, and (3 + 2) x 2 gives 10. The cut is made per row, so two rows at 4.5 make 8, not 9.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3, 0, 4)]
    [InlineData(1f, 3, 0, 3)]
    [InlineData(2f, 3, 2, 10)]
    [InlineData(0.9f, 1, 0, 0)]
    public void A_new_row_scores_the_move_point_at_the_rate_truncated(float rate, int movePoint, int addMovePoint, long add)
    {
        using var rig = new Rig([rate]);
        Settings.game.movePoint = movePoint;
        Settings.effect.addMovePoint = addMovePoint;
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, 5);
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, 6);
        Assert.Equal(2 * add, rig.Scorer.score);
        // An update is published for each row even when it adds nothing, as with 0.9 cut to 0.
        Assert.Equal([add, 2 * add], rig.World.Topics.Of(AttractionTopic.ScoreUpdated).Select(e => (long)e.Arg1!).ToList());
    }

    [Fact]
    public void The_score_at_time_up_is_final_a_hop_landing_after_it_scores_nothing()
    {
        using var rig = new Rig([1f]);
        Settings.game.movePoint = 10;
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, 5);
        Tellun.Publisher.Publish(AttractionTopic.TimeUp);
        // Counted after time up, so any later update from the landing hop would show as a
        // difference.
        int updates = rig.World.Topics.Count(AttractionTopic.ScoreUpdated);

        // The hop under way at time up lands on a new row, on a bun.
        Tellun.Publisher.Publish(AttractionTopic.MaxReachUpdated, 6);
        rig.Bun(10);

        Assert.Equal(10, rig.Scorer.score);
        Assert.Equal(updates, rig.World.Topics.Count(AttractionTopic.ScoreUpdated));
        Assert.Empty(rig.World.Topics.Of(AttractionTopic.ItemScoreGot));
    }

    [Fact]
    public void A_bun_of_10_at_rate_1_25_adds_12_and_tells_the_pop_up()
    {
        using var rig = new Rig([1.25f]);
        rig.Bun(10);
        Assert.Equal(12, rig.Scorer.score);
        var got = (ItemGetInfo)Assert.Single(rig.World.Topics.Of(AttractionTopic.ItemScoreGot)).Arg1!;
        // The score is the truncated 12 (from 12.5), while the rate and the base point are passed
        // on unchanged.
        Assert.Equal((12L, 1.25f, 10, new Vector3(1, 2, 0)), (got.score, got.rate, got.point, got.position));
    }

    [Theory]
    // gain x effect rate x (friendsLevelGauge x friend level + 1), gauge max 100
    [InlineData(30, 1f, 0f, 0L, 30f, 0, 0)]
    [InlineData(30, 2f, 0.5f, 2L, 20f, 1, 1)] // 30 x 2 x 2 = 120: one level, 20 left
    [InlineData(100, 1f, 0.5f, 4L, 0f, 3, 3)] // 100 x 3 = 300: three levels, one sound each
    [InlineData(100, 1f, 1f, 9L, 100f, 4, 4)] // 1000 caps at the top level with a full gauge
    public void A_bun_fills_the_gauge_and_overflow_raises_one_level_per_gauge(int gain, float effectRate, float friendsLevelGauge, long friendLevel, float gauge, int level, int sounds)
    {
        // Five rates make level 4 the top, which is where the last case stops although 1000 would
        // pay for ten levels.
        using var rig = new Rig([1f, 1.5f, 2f, 2.5f, 3f], gain: gain, friendsLevelGauge: friendsLevelGauge, friendLevel: friendLevel);
        Settings.effect.itemGainGaugeRate = effectRate;
        rig.Bun();
        Assert.Equal(gauge, rig.Scorer.comboGauge, 3);
        Assert.Equal(level, rig.Scorer.comboLevel);
        Assert.Equal(sounds, rig.ComboSounds);
        var ups = rig.World.Topics.Of(AttractionTopic.ComboLevelChanged).Where(e => (bool)e.Arg2!).ToList();
        // One pickup publishes a single level-up however many levels it gains; the sounds are what
        // is repeated per level.
        Assert.Equal(level > 0 ? 1 : 0, ups.Count);
    }

    /// <summary>
    /// Two gains of 80 would make 160 but stop at 100, since there is no higher level to spend them
    /// on. The score shows that level 1 applies from the start: 2 x 10 x rate 2 = 40.
    /// </summary>
    [Fact]
    public void Equal_minimum_and_maximum_levels_cap_the_gauge_and_never_change_the_level()
    {
        using var rig = new Rig([1f, 2f], gain: 80, min: 1, max: 1);
        rig.Bun();
        rig.Bun();
        Assert.Equal(1, rig.Scorer.comboLevel);
        Assert.Equal(100f, rig.Scorer.comboGauge);
        Assert.Equal(0, rig.ComboSounds);
        Assert.Equal(40, rig.Scorer.score);
    }

    [Fact]
    public void The_sustain_is_the_setting_plus_bonuses_less_the_time_since_the_bun_and_its_end_lapses_the_combo()
    {
        // 2 s + 0.5 s from the effect + 3 x 0.5 s from the player's level = 4 s
        using var rig = new Rig([1f, 2f], gain: 100, userLevel: 3);
        Settings.effect.AddGaugeSustainSec = 0.5f;
        // The gain equals the gauge maximum: reaching 100 exactly is enough to raise the level,
        // and it leaves 0.
        rig.Bun();
        Assert.Equal(1, rig.Scorer.comboLevel);
        Assert.Equal(4f, rig.Scorer.RestSustainSec, 2);
        rig.World.Host.Advance(1);
        Assert.Equal(3f, rig.Scorer.RestSustainSec, 1);
        Assert.Equal(0f, rig.Scorer.comboGauge); // 0 after the overflow, decay keeps it at 0
        // 3.5 s of the 4 s have now passed, so 0.5 s is left, below the 1 s blink setting.
        rig.World.Host.Advance(2.5);
        Assert.True(rig.Scorer.comboSustained);
        Assert.True(rig.Gauge.Blinking); // under a second left
        // 4.1 s in all, just past the end of the sustain.
        rig.World.Host.Advance(0.6);
        Assert.False(rig.Scorer.comboSustained);
        Assert.Equal(0, rig.Scorer.comboLevel);
        Assert.False(rig.Gauge.Blinking);
        Assert.Equal("1x", rig.Gauge.rateText!.text);
    }

    [Fact]
    public void A_hit_resets_the_level_and_the_display_at_once()
    {
        // 150 raises one level and leaves 50 in the gauge, so the hit has both a level and a
        // remainder to clear.
        using var rig = new Rig([1f, 1.5f], gain: 150);
        rig.Bun();
        // The display needs a few frames to reach the new rate. After the hit no frame is stepped,
        // so the reset must happen while the topic is being published.
        rig.World.Host.Step(3);
        Assert.Equal("1.5x", rig.Gauge.rateText!.text);
        Tellun.Publisher.Publish(AttractionTopic.TimePenalty, 3f);
        Assert.Equal(0, rig.Scorer.comboLevel);
        Assert.Equal("1x", rig.Gauge.rateText.text);
        Assert.Equal(0f, rig.Gauge.gaugeImage!.fillAmount);
        var last = rig.World.Topics.Of(AttractionTopic.ComboLevelChanged).Last();
        Assert.Equal((true, 0f, 0f), (((ComboGaugeInfo)last.Arg1!).isGaugeReset, ((ComboGaugeInfo)last.Arg1!).gauge, ((ComboGaugeInfo)last.Arg1!).sustain));
    }

    /// <summary>
    /// A gain of 250 on a gauge of 100 is two levels with 50 left, so the image has to reach the
    /// top twice and then settle on the rest.
    /// </summary>
    [Fact]
    public void Each_level_gained_shows_as_one_fill_to_the_top()
    {
        using var rig = new Rig([1f, 1f, 1f, 1f], gain: 250);
        rig.Bun();
        int tops = 0;
        for (int i = 0; i < 90; i++) // 1.5 s, within the 2 s sustain
        {
            rig.World.Host.Step();
            // Counts frames, not fills: the total is 2 only if each fill stays at the top for a
            // single frame.
            if (rig.Gauge.gaugeImage!.fillAmount >= 1) tops++;
        }
        Assert.Equal(2, tops);
        // 50 of 100 is left after the overflow; decay of 10 per second over 1.5 s takes up to 15,
        // so the fill ends between about 0.35 and 0.5.
        Assert.InRange(rig.Gauge.gaugeImage!.fillAmount, 0.3f, 0.5f);
    }

    [Theory]
    [InlineData(1.5f, "1.5x")]
    [InlineData(2f, "2x")]
    [InlineData(1.25f, "1.25x")]
    public void The_rate_reads_without_trailing_zeros(float rate, string text) => Assert.Equal(text, ComboGauge.RateText(rate));

    [Fact]
    public void The_score_text_starts_at_0_and_follows_the_score()
    {
        using var rig = new Rig([1f]);
        var score = new GameObject("Score");
        // Inactive until the Text exists, so that Score finds it when it starts up.
        score.SetActive(false);
        var text = score.AddComponent<Text>();
        score.AddComponent<Score>();
        score.SetActive(true);
        Assert.Equal("0", text.text);
        rig.Bun(25);
        Assert.Equal("25", text.text);
    }

    [Fact]
    public void After_time_up_the_combo_no_longer_decays_or_lapses()
    {
        using var rig = new Rig([1f, 2f], gain: 50);
        rig.Bun();
        Tellun.Publisher.Publish(AttractionTopic.TimeUp);
        // Well past the 2 s sustain, and long enough for a decay of 10 per second to empty the 50
        // in the gauge, so unchanged values show that both have stopped.
        rig.World.Host.Advance(5);
        Assert.True(rig.Scorer.comboSustained);
        Assert.Equal(50f, rig.Scorer.comboGauge);
    }
}
