namespace Engine.Rendering;

/// <summary>
/// Glyph measurements of the game's one font, usable without a window, so text layout
/// gives the same lines headless and on screen.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one codepoint at the given font size, in frame pixels.</summary>
    float Advance(int codepoint, float fontSize);
    /// <summary>Distance between two baselines at the given size with line spacing 1.</summary>
    float LineHeight(float fontSize);
}
