/*
 * Mid grays whose channels round up from 127.5 to 128; half therefore gets 128 in its alpha too.
 */
using Engine.Rendering;

namespace Brennow.Colors;

/// <summary>Gray, opaque, half transparent and fully transparent.</summary>
public static class Gray
{
    public static readonly Color32 opaque = ColorFloat.From(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color32 half = ColorFloat.From(0.5f, 0.5f, 0.5f, 0.5f);
    public static readonly Color32 clear = ColorFloat.From(0.5f, 0.5f, 0.5f, 0);
}
