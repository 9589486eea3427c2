namespace Veko.Attraction;

/// <summary>The combo state sent with gauge and level notices.</summary>
public struct ComboGaugeInfo
{
    public int level;
    public bool isGaugeReset;
    public float gauge;
    public float sustain;
    public ComboLevel levelInfo;
}
