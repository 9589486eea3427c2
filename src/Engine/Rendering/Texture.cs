namespace Engine.Rendering;

/// <summary>
/// A picture the engine can draw. Holds either decoded RGBA pixels or encoded PNG bytes;
/// a backend uploads it once and keys its GPU copy by <see cref="Id"/>.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, Width * Height * 4, or null when only <see cref="Png"/> is set.</summary>
    public byte[]? Rgba { get; }
    /// <summary>Encoded PNG file, or null when only <see cref="Rgba"/> is set.</summary>
    public byte[]? Png { get; }

    private int opacity;  // 0: not yet looked at, 1: opaque, 2: not

    /// <summary>True when every pixel is fully opaque; an encoded picture counts as not (its pixels are not at hand).</summary>
    public bool IsOpaque
    {
        get
        {
            if (opacity == 0) opacity = Rgba is { } rgba && AllOpaque(rgba) ? 1 : 2;
            return opacity == 1;
        }
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}': {rgba.Length} bytes for {width}x{height}", nameof(rgba));
        Name = name; Width = width; Height = height; Rgba = rgba;
    }

    public Texture(string name, int width, int height, byte[] png, bool encoded)
    {
        if (!encoded) throw new ArgumentException("use the RGBA constructor for raw pixels", nameof(encoded));
        Name = name; Width = width; Height = height; Png = png;
    }
}
