using Engine.Rendering;

namespace Brennow.Colors;

/// <summary>White, opaque, half transparent and fully transparent.</summary>
public static class White
{
    public static readonly Color32 opaque = ColorFloat.From(1, 1, 1, 1);
    public static readonly Color32 half = ColorFloat.From(1, 1, 1, 0.5f);
    public static readonly Color32 clear = ColorFloat.From(1, 1, 1, 0);
}
