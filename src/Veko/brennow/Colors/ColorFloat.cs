using Engine.Rendering;

namespace Brennow.Colors;

/// <summary>Colours given as 0..1 channels, stored as the engine draws them.</summary>
internal static class ColorFloat
{
    public static Color32 From(float r, float g, float b, float a) => new(Channel(r), Channel(g), Channel(b), Channel(a));

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255f, MidpointRounding.AwayFromZero), 0, 255);
}
