/*
 * Three browns with bytes 102, 51, 0, from ColorFloat's rounding of 0.4 and 0.2; half has alpha
 * 128.
 */
using Engine.Rendering;

namespace Brennow.Colors;

/// <summary>Brown, opaque, half transparent and fully transparent.</summary>
public static class Brown
{
    public static readonly Color32 opaque = ColorFloat.From(0.4f, 0.2f, 0, 1);
    public static readonly Color32 half = ColorFloat.From(0.4f, 0.2f, 0, 0.5f);
    public static readonly Color32 clear = ColorFloat.From(0.4f, 0.2f, 0, 0);
}
