using Engine.Rendering;

namespace Engine.UI;

/// <summary>Everything that decides where a text's glyphs go.</summary>
public readonly record struct TextLayoutSettings(
    float FontSize,
    Color32 Color,
    float Width,
    float Height,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    bool TruncateVertically = false,
    float LineSpacing = 1f,
    bool RichText = true);
