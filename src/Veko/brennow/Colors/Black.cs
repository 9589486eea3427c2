using Engine.Rendering;

namespace Brennow.Colors;

/// <summary>Black, opaque, half transparent and fully transparent.</summary>
public static class Black
{
    public static readonly Color32 opaque = ColorFloat.From(0, 0, 0, 1);
    public static readonly Color32 half = ColorFloat.From(0, 0, 0, 0.5f);
    public static readonly Color32 clear = ColorFloat.From(0, 0, 0, 0);
}
