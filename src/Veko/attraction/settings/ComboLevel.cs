namespace Veko.Attraction;

/// <summary>One combo level's multipliers and gauge gain.</summary>
public sealed class ComboLevel
{
    public float scoreRate;
    public int itemGainGauge;
    public float gameSpeedRate;
    public float playerSpeedRate;
}
