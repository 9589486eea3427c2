using Engine.Rendering;

namespace Veko.Showcases;

/// <summary>Where the stand-in start screen puts its parts (the window tests look there).</summary>
public static class DemoLayout
{
    public static readonly Color32 Background = new(40, 60, 90);
    public static readonly RectF Panel = new(75, 400, 600, 400);
    public static readonly Color32 PanelColor = new(250, 214, 120);
    public static readonly RectF Sprite = new(275, 180, 200, 200);
    public const string SpriteAsset = "friend_001";
    public const float FontSize = 40;
    public static readonly Color32 TextColor = new(30, 30, 30);
    public static readonly (float X, float Y, string Text)[] Lines =
    [
        (100, 560, "タイトル画面に戻ります。"),
        (100, 640, "ハビトコイン 999,999,999"),
    ];
    /// <summary>Drawn where pointer 0 is pressed, so input can be seen (and tested) end to end.</summary>
    public static readonly Color32 PointerMarkColor = new(220, 40, 40);
    public const float PointerMarkSize = 24;
}
