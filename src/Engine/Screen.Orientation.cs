using Engine.Hosting;

namespace Engine;

public static partial class Screen
{
    private static ScreenOrientation setting = ScreenOrientation.AutoRotation;
    private static ScreenOrientation reported = ScreenOrientation.Portrait;
    private static ScreenOrientation device = ScreenOrientation.Portrait;

    static Screen() => EngineLoop.RegisterReset(ResetOrientation);

    public static bool autorotateToPortrait { get; set; } = true;
    public static bool autorotateToPortraitUpsideDown { get; set; } = true;
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;

    /// <summary>
    /// Reading gives the orientation the screen shows now (never AutoRotation); writing a fixed
    /// orientation turns the screen to it, writing AutoRotation lets it follow the device within
    /// the allowed orientations. A desktop window is held upright: the device stays Portrait.
    /// </summary>
    public static ScreenOrientation orientation
    {
        get => reported;
        set
        {
            setting = value;
            Follow();
        }
    }

    /// <summary>The orientation asked for last (AutoRotation or a fixed one).</summary>
    public static ScreenOrientation orientationSetting => setting;

    /// <summary>How the device is held (a phone's sensor; tests turn it).</summary>
    public static ScreenOrientation deviceOrientation
    {
        get => device;
        set
        {
            if (value == ScreenOrientation.AutoRotation) throw new ArgumentException("the device is held in one orientation", nameof(value));
            device = value;
            Follow();
        }
    }

    /// <summary>An outside screen (a share sheet) turned the display; it stays so until the game sets an orientation.</summary>
    public static void TurnByOutsideScreen(ScreenOrientation shown)
    {
        if (shown == ScreenOrientation.AutoRotation) throw new ArgumentException("the display shows one orientation", nameof(shown));
        reported = shown;
    }

    private static void Follow()
    {
        if (setting != ScreenOrientation.AutoRotation)
        {
            reported = setting;
            return;
        }
        bool allowed = device switch
        {
            ScreenOrientation.Portrait => autorotateToPortrait,
            ScreenOrientation.PortraitUpsideDown => autorotateToPortraitUpsideDown,
            ScreenOrientation.LandscapeLeft => autorotateToLandscapeLeft,
            ScreenOrientation.LandscapeRight => autorotateToLandscapeRight,
            _ => false,
        };
        if (allowed) reported = device;
    }

    private static void ResetOrientation()
    {
        setting = ScreenOrientation.AutoRotation;
        reported = ScreenOrientation.Portrait;
        device = ScreenOrientation.Portrait;
        autorotateToPortrait = autorotateToPortraitUpsideDown = autorotateToLandscapeLeft = autorotateToLandscapeRight = true;
    }
}
