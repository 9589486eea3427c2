namespace Placeholders;

/// <summary>An 8-bit RGBA colour of a placeholder picture.</summary>
public readonly record struct PaintColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly PaintColor White = new(255, 255, 255);
    public static readonly PaintColor Black = new(0, 0, 0);
}
