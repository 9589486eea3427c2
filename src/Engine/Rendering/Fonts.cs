namespace Engine.Rendering;

/// <summary>The font metrics every text layout uses; the program installs the real font's at start.</summary>
public static class Fonts
{
    public static IFontMetrics Metrics { get; set; } = new ApproximateFontMetrics();
}
