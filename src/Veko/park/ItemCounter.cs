/*
 * Keeps a running total and the gain since the last SetUp, and writes both to optional labels.
 * SetUp sets the total and clears the gain; each CountUp then adds to both and requests a sound.
 * The View methods are virtual, so a subclass can change the text without touching the counting.
 */
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Main;

/// <summary>A number that counts up as rewards land on it: the value, an optional "+gain" label and the icon rewards fly to.</summary>
public class ItemCounter : Behaviour
{
    public const int CountUpSound = 10;

    public Text? currentValueLabel;
    public Text? gainValueLabel;
    public Image? itemImage;
    public long gainValue;
    public long currentValue;

    public void SetUp(long value)
    {
        gainValue = 0;
        currentValue = value;
        UpdateCurrentValue();
        if (gainValueLabel) gainValueLabel!.text = "";
    }

    /// <summary>
    /// Gains accumulate over calls: from 100, landings of 4 and 3 show 107 and "+7".
    /// </summary>
    public void CountUp(int amount)
    {
        gainValue += amount;
        currentValue += amount;
        UpdateCurrentValue();
        if (gainValueLabel) gainValueLabel!.text = ViewGainValue();
        this.Publish("Audio.Request.SE.PlayName", CountUpSound);
    }

    public void UpdateCurrentValue()
    {
        if (currentValueLabel) currentValueLabel!.text = ViewCurrentValue();
    }

    public virtual string ViewCurrentValue() => currentValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public virtual string ViewGainValue() => gainValueLabel ? "+" + gainValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
}
