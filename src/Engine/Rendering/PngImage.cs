namespace Engine.Rendering;

/// <summary>Decoded pixels: row-major RGBA, 4 bytes a pixel.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba)
{
    public Color32 GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
