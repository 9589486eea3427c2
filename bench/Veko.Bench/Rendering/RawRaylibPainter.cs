using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Veko.Bench.Rendering;

/// <summary>
/// The baseline of the frame benchmarks: raw raylib drawing a draw list's pictures, rectangles and
/// text straight from pictures and a font it uploaded itself, with no engine between. It gets what
/// the renderer holds once warmed: the same pictures uploaded and the same glyphs in an atlas of the same size.
/// Clips are left out: the baseline draws each picture once, whole.
/// </summary>
internal sealed class RawRaylibPainter : IDisposable
{
    private readonly Dictionary<Engine.Rendering.Texture, Texture2D> textures = new();
    private readonly Font font;
    private readonly float sizeScale;

    public RawRaylibPainter(DrawList list, string fontPath)
    {
        foreach (var c in list.Commands)
            if (c is { Kind: DrawKind.Sprite, Texture: { } t } && !textures.ContainsKey(t)) textures[t] = Upload(t);
        var codepoints = new HashSet<int>();
        for (var c = 0x20; c < 0x7F; c++) codepoints.Add(c);
        for (var c = 0x3000; c < 0x3100; c++) codepoints.Add(c);
        for (var c = 0xFF01; c < 0xFF5F; c++) codepoints.Add(c);
        foreach (var c in list.Commands.Where(c => c.Text is not null).SelectMany(c => c.Text!.EnumerateRunes())) codepoints.Add(c.Value);
        var set = codepoints.Order().ToArray();
        font = LoadFontEx(fontPath, 64, set, set.Length);
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var metrics = TrueTypeFontMetrics.Load(fontPath);
        sizeScale = (metrics.Ascender - metrics.Descender) / (float)metrics.UnitsPerEm;
    }

    private static unsafe Texture2D Upload(Engine.Rendering.Texture texture)
    {
        var rgba = texture.Rgba ?? PngDecoder.Decode(texture.Png!).Rgba;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = LoadTextureFromImage(image);
            SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    /// <summary>Draws the list into the current target, from its background up.</summary>
    public void Draw(DrawList list)
    {
        ClearBackground(ToColor(list.Background));
        foreach (var c in list.Commands)
        {
            var color = ToColor(c.Color);
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), color);
                    break;
                case DrawKind.Sprite when c.Texture is not null:
                    var t = textures[c.Texture];
                    DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0, color);
                    break;
                case DrawKind.Text:
                    DrawTextEx(font, c.Text!, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize * sizeScale, 0, color);
                    break;
            }
        }
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var t in textures.Values) UnloadTexture(t);
        UnloadFont(font);
    }
}
