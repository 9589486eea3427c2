using Engine.Rendering;

namespace Veko.Showcases;

/// <summary>What the service demos put on screen, shared with the window tests that check the pixels.</summary>
public static class ServiceDemoLayout
{
    public const string NavigationScene = "NavigationDemo";
    public const string FrameScene = "FrameDemo";

    public const int FriendId = 10001001;
    public const string FriendName = "サーバル";
    public const long StayPrice = 1500;
    public const float Progress = 0.625f;
    public const string ProgressText = "62.5％";

    public static readonly string[] Pages =
    [
        "こんにちは！<color=#f53f00>サーバル</color>だよ。\nきょうもいっしょにあそぼうね。",
        "あそびどうぐ、とってもたのしいね！",
    ];

    public static readonly Color32 SceneBackground = new(96, 150, 88, 255);
    /// <summary>The speech panel and its top edge, the name plate, the stay-extension button, the frame and the progress bar (as their screens colour them).</summary>
    public static readonly Color32 SpeechPanel = new(0x1d, 0x36, 0x58, 255);
    public static readonly Color32 SpeechEdge = new(0x6f, 0x9f, 0xd6, 255);
    public static readonly Color32 NamePlate = new(0x23, 0x43, 0x68, 255);
    public static readonly Color32 CostButton = new(0xf5, 0x3f, 0x00, 255);
    public static readonly Color32 FramePaper = new(0xf4, 0xec, 0xd6, 255);
    public static readonly Color32 BarFill = new(0xff, 0xf5, 0x52, 255);
    public static readonly Color32 BarTrack = new(0x6b, 0x5a, 0x45, 255);
}
