namespace Veko.Attraction;

/// <summary>The run-bonus record; a fresh one with these defaults is installed at the start of each run.</summary>
public sealed class GameEffector
{
    public int addMinComboLevel;
    public int addMaxComboLevel;
    public int addMovePoint;
    public int addItemPoint;
    public float itemGainGaugeRate = 1;
    public float addGameSecond;
    public float gaugeDecayPerSecRate = 1;
    public float AddGaugeSustainSec;
    public float AddPlayerSpeedRate;
}
