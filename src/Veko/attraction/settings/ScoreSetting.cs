namespace Veko.Attraction;

/// <summary>An older scoring record kept with the content; nothing reads it.</summary>
public sealed class ScoreSetting
{
    public int movePoint;
    public int itemPoint;
    public float itemGainGauge;
    public float gaugeDecayPerSec;
    public int[] comboScoreRateTable = [];
}
