using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A font atlas rasterised and mipmapped on the processor, without the graphics context, so it can
/// be made on another thread while the window opens; <see cref="Upload"/> makes it a font on the
/// window's thread. Software GL takes long to build mipmaps; this way the first frame does not wait.
/// </summary>
internal sealed unsafe class PreparedAtlas
{
    /// <summary>raylib's own padding for the atlases of TrueType fonts.</summary>
    public const int Padding = 4;

    private readonly GlyphInfo* glyphs;
    private readonly Rectangle* recs;
    private readonly int count;
    private Image image;

    private PreparedAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.count = count;
        this.image = image;
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels; null when the file gives none.</summary>
    public static PreparedAtlas? Rasterize(string path, int[] codepoints, int size)
    {
        byte[] data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
            glyphs = LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        Image atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        ImageMipmaps(&atlas);
        return new PreparedAtlas(glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>The font, its texture uploaded (call on the window's thread, once); the font owns the glyphs from here.</summary>
    public Font Upload(int size)
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = LoadTextureFromImage(image),
        };
        UnloadImage(image);
        image = default;
        return font;
    }
}
