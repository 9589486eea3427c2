namespace Engine.Rendering;

/// <summary>An 8-bit RGBA colour as the backends draw it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public Color32 WithAlpha(float alpha) =>
        new(R, G, B, (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255));
}
