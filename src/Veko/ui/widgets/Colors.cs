using Engine.Rendering;

namespace Veko.UI;

/// <summary>The screens' own colour constants.</summary>
public static class Colors
{
    /// <summary>The brown of the game's texts and frames, opaque, half transparent and clear.</summary>
    public static class Brown
    {
        public static readonly ColorF opaque = new(0.51765f, 0.24706f, 0.21569f, 1f);
        public static readonly ColorF half = new(0.51765f, 0.24706f, 0.21569f, 0.5f);
        public static readonly ColorF clear = new(0.51765f, 0.24706f, 0.21569f, 0f);
    }
}
