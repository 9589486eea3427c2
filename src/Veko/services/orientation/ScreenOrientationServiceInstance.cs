/*
 * Limits the display to the two upright directions and brings it back after something else has
 * turned it. SaveCurrent remembers the last upright direction, on request or when the app loses
 * focus or pauses, and ForceDefault starts a routine that returns to it. Both read the live screen
 * state, so a save has to come before the outside screen turns the display.
 */
using System.Collections;
using Engine;
using Tellun;
using Topics = Veko.Service.Topic.ScreenOrientation;

namespace Veko.Service;

/// <summary>The screen-orientation service's component on "ScreenOrientationServiceInstance__".</summary>
public sealed class ScreenOrientationServiceInstance : Behaviour
{
    public const string ObjectName = "ScreenOrientationServiceInstance__";
    public const float SettleSeconds = 0.5f;
    private const string ForceRoutine = "Force";

    /// <summary>
    /// AutoRotation stands for nothing saved yet: it is not upright, so ForceDefault falls back to
    /// defaultOrientation.
    /// </summary>
    public ScreenOrientation currentOrientation = ScreenOrientation.AutoRotation;
    public ScreenOrientation defaultOrientation = ScreenOrientation.Portrait;

    /// <summary>A forcing routine runs.</summary>
    public bool isForcing { get; private set; }

    public static bool IsUpright(ScreenOrientation o) => o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    protected override void Awake()
    {
        ApplyDefaultSettings();
        currentOrientation = ScreenOrientation.AutoRotation;
        defaultOrientation = ScreenOrientation.Portrait;
        this.Subscribe(Topics.Request.SaveCurrent, SaveCurrent);
        this.Subscribe(Topics.Request.ForceDefault, ForceDefault);
    }

    public void SaveCurrent()
    {
        // A sideways reading is skipped, so a late save cannot overwrite the direction to return
        // to.
        if (IsUpright(Screen.orientation)) currentOrientation = Screen.orientation;
    }

    public void ForceDefault()
    {
        if (IsUpright(Screen.orientation)) return;
        if (!IsUpright(currentOrientation)) currentOrientation = defaultOrientation;
        // A repeated request restarts the routine, so two never set the orientation at once.
        StopRoutine(ForceRoutine);
        StartRoutine(ForceRoutine, Force());
    }

    private IEnumerator Force()
    {
        isForcing = true;
        Screen.orientation = currentOrientation;
        while (Screen.orientation != currentOrientation) yield return null;
        yield return new WaitSeconds(SettleSeconds);
        // Setting a fixed direction locked the display; this lets it turn between the two upright
        // ones again.
        ApplyDefaultSettings();
        isForcing = false;
    }

    private static void ApplyDefaultSettings()
    {
        Screen.autorotateToPortrait = true;
        Screen.autorotateToPortraitUpsideDown = true;
        Screen.autorotateToLandscapeLeft = false;
        Screen.autorotateToLandscapeRight = false;
        Screen.orientation = ScreenOrientation.AutoRotation;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveCurrent();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveCurrent();
    }
}
