using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One placed character: its cell, relative to the text rectangle's top-left (y down).
/// <paramref name="ColorTagged"/>: <paramref name="Color"/> comes from a colour tag and stands in
/// for the text's own colour; otherwise it is the layout's base colour.
/// </summary>
public readonly record struct LaidOutGlyph(int Codepoint, float X, float Y, float Advance, float FontSize, Color32 Color, int Line, bool ColorTagged = false);
