/*
 * Holds run-wide constants and tunable fields; Scorer adds the run bonus to movePoint before
 * applying the combo level's rate.
 */
namespace Veko.Attraction;

/// <summary>Tuning of a run as a whole.</summary>
public sealed class GameSetting
{
    public const float TimeUpWait = 0.1f;
    public const float ResultModalWait = 3.0f;
    public const string ScreenShotFileName = "ScreenShot.png";
    public const bool UseAttractionApi = true;

    public float gameSecond;
    public int movePoint;
    public int itemPoint;
    public float damagePenaltySec;
    public float spawnerFirstWaitSec;
}
