/*
 * Shows a level and its value as a share of the need, on two bars. SetUp comes first and puts both
 * bars at the same fill. After it, GainExp adds a whole gain at once and animates the front bar,
 * while CountUp adds one point per call and redraws that bar directly. Neither raises the level:
 * past the need the bar just stays full.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Veko.UI;

namespace Veko.Main;

/// <summary>The habitory level and its experience bar: the bar behind jumps to the gain, the bar in front follows.</summary>
public sealed class HabitoryLevelCounter : Behaviour
{
    public const float FillDelaySeconds = 1.2f, FillSeconds = 0.6f;

    public Text? currentLevelLabel;
    public Text? gainValueLabel;
    public Image? itemImage;
    public BarImage? currentExpBarImage;
    public BarImage? afterExpBarImage;
    public long gainValue;
    public long currentLevel;
    public long currentValue;
    /// <summary>
    /// Starts at 1 because Fill shows a full bar for a need of 0, which would be seen before SetUp.
    /// </summary>
    public long needValue = 1;

    public void SetUp(long level, long value, long need)
    {
        currentLevel = level;
        gainValue = 0;
        currentValue = value;
        needValue = need;
        if (currentLevelLabel) currentLevelLabel!.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (gainValueLabel) gainValueLabel!.text = "";
        float fill = Fill(value);
        ChangeCurrentExpBarImage(fill);
        afterExpBarImage?.Set(fill);
    }

    public void GainExp(long gain)
    {
        // Both ends are taken before currentValue changes: with 40 of 100 and a gain of 30, the
        // front bar runs from 0.4 to 0.7.
        float from = Fill(currentValue), to = Fill(currentValue + gain);
        afterExpBarImage?.Set(to);
        Tween.Value(from, to, FillSeconds, ChangeCurrentExpBarImage).SetDelay(FillDelaySeconds).SetEase(Ease.OutQuad);
        gainValue = gain;
        currentValue += gain;
    }

    public void CountUp()
    {
        gainValue++;
        currentValue++;
        if (gainValueLabel) gainValueLabel!.text = "+" + gainValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ChangeCurrentExpBarImage(Fill(currentValue));
    }

    public void ChangeCurrentExpBarImage(float fill)
    {
        // The delayed tween may call this after the component is destroyed, hence the check on
        // this.
        if (this && currentExpBarImage) currentExpBarImage!.Set(fill);
    }

    // A need of 0 or less (the last level) shows a full bar.
    private float Fill(long value) => needValue <= 0 ? 1f : Math.Min((float)value / needValue, 1f);
}
