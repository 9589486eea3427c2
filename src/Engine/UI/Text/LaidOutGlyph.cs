using Engine.Rendering;

namespace Engine.UI;

/// <summary>One placed character: its cell, relative to the text rectangle's top-left (y down).</summary>
public readonly record struct LaidOutGlyph(int Codepoint, float X, float Y, float Advance, float FontSize, Color32 Color, int Line);
