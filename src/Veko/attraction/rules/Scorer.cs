/*
 * Turns messages from the run into score and combo state and publishes the changes, which Score
 * and GameTimer pick up. Initialize must run first, since it subscribes the handlers and sets the
 * starting level. Rows and buns add points, while OnItemGot alone fills the gauge and Update
 * drains it. A hit or an expired sustain time goes through Lapse, and TimeUp sets over, which
 * stops scoring and draining.
 */
using Engine;
using Tellun;
using Veko.Service.API.Model;
using AudioTopic = Veko.Service.Topic.Audio;

namespace Veko.Attraction;

/// <summary>
/// A run's score and combo: new rows and buns score at the combo level's rate; buns fill the gauge,
/// a full gauge raises the level; the combo lapses when buns stop coming for the sustain time or at
/// a hit. Sustain and decay run on the scaled game clock.
/// </summary>
public sealed class Scorer : Behaviour
{
    [NonSerialized] public long score;
    [NonSerialized] public bool comboSustained;
    [NonSerialized] public int comboLevel;
    [NonSerialized] public float comboGauge;
    [NonSerialized] public float lastItemGetTime;
    [NonSerialized] public float bonusGaugeSustainSec;
    [NonSerialized] public float bonusGaugeGain;
    [NonSerialized] private bool over;

    private static ComboSetting Combo => Settings.combo;
    private static GameEffector Effect => Settings.effect;

    /// <summary>
    /// Bonuses may push the sum past the list, so it is clamped to a valid index: 1 plus a bonus of
    /// 2 with 3 levels gives 2. An empty list makes Clamp throw, as its upper bound would be -1.
    /// </summary>
    public int MinComboLevel => Math.Clamp(Combo.DefaultMinComboLevel + Effect.addMinComboLevel, 0, Combo.levels.Count - 1);
    public int MaxComboLevel => Math.Min(Combo.DefaultMaxComboLevel + Effect.addMaxComboLevel, Combo.levels.Count - 1);
    /// <summary>
    /// The cap matters when bonuses put the minimum level above the maximum, since comboLevel
    /// itself is not held to MaxComboLevel then.
    /// </summary>
    public ComboLevel CurrentComboLevel => Combo.levels[Math.Min(comboLevel, MaxComboLevel)];
    public float RestSustainSec => Combo.gaugeSustainSec + Effect.AddGaugeSustainSec + bonusGaugeSustainSec - (Time.time - lastItemGetTime);

    public void Initialize(long userLevel, UserFriend? uf)
    {
        comboLevel = MinComboLevel;
        bonusGaugeSustainSec = userLevel * Combo.userLevelGaugeSustainSec;
        // A friend without a record plays at level 0: no gain bonus.
        bonusGaugeGain = Combo.friendsLevelGauge * (uf?.level ?? 0) + 1;
        this.Subscribe<int>(AttractionTopic.MaxReachUpdated, _ => OnNewRow());
        this.Subscribe<float>(AttractionTopic.TimePenalty, _ => OnHit());
        this.Subscribe<ItemGetInfo>(AttractionTopic.ItemGot, OnItemGot);
        this.Subscribe(AttractionTopic.TimeUp, () => over = true);
        PublishLevel(true, comboGauge, RestSustainSec, false);
    }

    private ComboGaugeInfo Info(bool reset, float gauge, float sustain) =>
        new() { level = comboLevel, isGaugeReset = reset, gauge = gauge, sustain = sustain, levelInfo = CurrentComboLevel };

    private void PublishLevel(bool reset, float gauge, float sustain, bool levelUp) =>
        this.Publish(AttractionTopic.ComboLevelChanged, Info(reset, gauge, sustain), levelUp);

    private void AddScore(long add)
    {
        score += add;
        this.Publish(AttractionTopic.ScoreUpdated, score);
    }

    private void OnNewRow()
    {
        // The score is final at time up: a hop that lands after it scores nothing.
        if (over) return;
        int p = Settings.game.movePoint + Effect.addMovePoint;
        // Truncation drops the fraction: 5 points at a rate of 1.5 add 7.
        AddScore((long)MathF.Truncate(p * CurrentComboLevel.scoreRate));
    }

    private void OnItemGot(ItemGetInfo info)
    {
        if (over) return;
        comboSustained = true;
        lastItemGetTime = Time.time;
        // Read before the gauge moves, so a bun that raises the level still scores at the old
        // level's rate.
        float rate = CurrentComboLevel.scoreRate;
        long add = (long)MathF.Truncate(info.point * rate);
        score += add;
        this.Publish(AttractionTopic.ItemScoreGot, new ItemGetInfo { kind = info.kind, point = info.point, score = (int)add, rate = rate, position = info.position });
        this.Publish(AttractionTopic.ScoreUpdated, score);

        int old = comboLevel;
        comboGauge += CurrentComboLevel.itemGainGauge * Effect.itemGainGaugeRate * bonusGaugeGain;
        // One large gain can raise several levels, and the excess carries over: with a maximum of
        // 100, 80 plus 150 gives two levels and leaves 30. At the top level the gauge stays full
        // instead.
        while (comboGauge >= Combo.gaugeMax)
        {
            if (comboLevel >= MaxComboLevel)
            {
                comboGauge = Combo.gaugeMax;
                break;
            }
            comboGauge -= Combo.gaugeMax;
            comboLevel++;
            this.Publish(AudioTopic.Request.SE.PlayName, Audio.SE.AttractionCombo);
        }
        if (comboLevel != old) PublishLevel(false, comboGauge, RestSustainSec, true);
    }

    protected override void Update()
    {
        if (over || !comboSustained) return;
        if (RestSustainSec <= 0)
        {
            // Lapse comes before publishing because Info reads comboLevel; the other way round,
            // listeners would get the old level and its speed.
            Lapse();
            PublishLevel(true, 0, RestSustainSec, false);
            return;
        }
        comboGauge = MathF.Max(0, comboGauge - Combo.gaugeDecayPerSec * Effect.gaugeDecayPerSecRate * Time.deltaTime);
        this.Publish(AttractionTopic.ComboGaugeChanged, Info(false, comboGauge, RestSustainSec));
    }

    private void OnHit()
    {
        Lapse();
        PublishLevel(true, 0, 0, false);
    }

    private void Lapse()
    {
        comboLevel = MinComboLevel;
        comboGauge = 0;
        comboSustained = false;
    }
}
