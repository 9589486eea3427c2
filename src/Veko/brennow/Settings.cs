namespace Brennow;

/// <summary>Build constants.</summary>
public readonly struct Settings
{
    /// <summary>The version the option screen and the contact form show.</summary>
    public const string kBundleVersion = "1.5.0";

    /// <summary>Build date of test builds; empty in the shipped configuration (no date overlay).</summary>
    public static string kBuildDate { get; internal set; } = "";

    /// <summary>The scenes; each is loaded by the text of its member name.</summary>
    public enum Scene
    {
        Splash = 0,
        InitializeLoading = 1,
        OpeningMovie = 2,
        Title = 3,
        Main = 4,
        WumoTalk = 5,
        WumoTalkList = 6,
        WumoTalkDebug = 7,
        FriendList = 8,
        Gacha = 9,
        ToyList = 10,
        AreaList = 11,
        MotionDebug = 12,
        OfferWall = 13,
        Challenge = 14,
        AttractionFriendSelect = 15,
        Attraction = 16,
    }
}
