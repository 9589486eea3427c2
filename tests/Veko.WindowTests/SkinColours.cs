using Engine.Rendering;

namespace Veko.WindowTests;

/// <summary>Colours of the placeholder skin as the screen descriptions draw them, looked for in screenshots.</summary>
internal static class SkinColours
{
    public static readonly Color32 TitleBackground = new(0xe8, 0xf4, 0xe0);
    /// <summary>The cream of the terms panel and of the modal panels.</summary>
    public static readonly Color32 PanelCream = new(0xff, 0xf7, 0xe6);
    /// <summary>The terms' agree check, ticked.</summary>
    public static readonly Color32 Check = new(0xf0, 0x8c, 0x3c);
}
