/*
 * Holds the gauge limits and bonus factors that Scorer combines with the run-bonus record.
 */
namespace Veko.Attraction;

/// <summary>The combo gauge and its levels.</summary>
public sealed class ComboSetting
{
    public float gaugeMax;
    public float gaugeSustainSec;
    public float gaugeBlinkSustainSec;
    public float gaugeDecayPerSec;
    public float friendsLevelGauge;
    public float friendsMotionGauge;
    public float friendsToyGauge;
    public float userLevelGaugeSustainSec;
    public int DefaultMinComboLevel;
    public int DefaultMaxComboLevel;
    /// <summary>
    /// A combo level is an index into this list, so it needs at least one entry.
    /// </summary>
    public List<ComboLevel> levels = new();
}
