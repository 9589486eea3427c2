using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The CJK font as a raylib atlas holding the codepoints in use. Glyphs are rasterised once at
/// <see cref="BaseSize"/> and scaled (with mipmaps) to each run's size; when text brings a codepoint
/// the atlas lacks, it is rebuilt with the larger set before the frame is drawn.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int BaseSize = 64;

    private readonly string? path;
    private readonly HashSet<int> codepoints = new();
    private readonly List<int> pending = new();
    private Font font;
    private bool loaded;

    /// <summary>The file's own metrics: positions come from them so layout matches the headless one.</summary>
    public TrueTypeFontMetrics? Metrics { get; }
    public Font Font => loaded ? font : GetFontDefault();
    public int CodepointCount => codepoints.Count;
    /// <summary>How many times the atlas was built.</summary>
    public int Builds { get; private set; }

    public GlyphAtlas(string fontPath, Action<string> log)
    {
        if (!File.Exists(fontPath))
        {
            log($"font '{fontPath}' not found; Japanese text cannot be drawn (install fonts-vlgothic or set {FontFile.EnvironmentVariable})");
            return;
        }
        try { Metrics = TrueTypeFontMetrics.Load(fontPath); }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            log($"font '{fontPath}' cannot be read: {e.Message}");
            return;
        }
        path = fontPath;
        codepoints.UnionWith(UpFront());
        var prepared = TakePrepared(fontPath);
        if (prepared is null)
        {
            Rebuild();
            return;
        }
        font = prepared.Upload(BaseSize);
        Builds++;
        loaded = font.GlyphCount > 0;
        if (!loaded) return;
        FreeGlyphImages();
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>Printable ASCII, kana and CJK punctuation up front, so most screens never rebuild.</summary>
    private static int[] UpFront() =>
        [.. Enumerable.Range(0x20, 0x7F - 0x20), .. Enumerable.Range(0x3000, 0x100), .. Enumerable.Range(0xFF01, 0xFF5F - 0xFF01)];

    private static readonly object preparing = new();
    private static (string Path, Task<PreparedAtlas?> Work)? prepared;

    /// <summary>Starts rasterising the up-front atlas of <paramref name="fontPath"/> on another thread (while the window opens).</summary>
    public static void Prepare(string fontPath)
    {
        if (!File.Exists(fontPath)) return;
        lock (preparing)
            prepared = (fontPath, Task.Run(() => PreparedAtlas.Rasterize(fontPath, UpFront().Order().ToArray(), BaseSize)));
    }

    private static PreparedAtlas? TakePrepared(string fontPath)
    {
        Task<PreparedAtlas?> work;
        lock (preparing)
        {
            if (prepared is not { } p || p.Path != fontPath) return null;
            work = p.Work;
            prepared = null;
        }
        try { return work.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Remembers the codepoints of a run that the atlas lacks.</summary>
    public void Want(string text)
    {
        if (path is null) return;
        foreach (var rune in text.EnumerateRunes())
            if (!codepoints.Contains(rune.Value) && Metrics!.HasGlyph(rune.Value)) pending.Add(rune.Value);
    }

    /// <summary>Rebuilds the atlas once if any run wanted new codepoints; call before drawing the frame.</summary>
    public void Commit()
    {
        if (pending.Count == 0) return;
        foreach (var c in pending) codepoints.Add(c);
        pending.Clear();
        Rebuild();
    }

    /// <summary>The size raylib draws at so that one em of the font is <paramref name="fontSize"/> pixels.</summary>
    public float RaylibSize(float fontSize) =>
        Metrics is null ? fontSize : fontSize * (Metrics.Ascender - Metrics.Descender) / Metrics.UnitsPerEm;

    private void Rebuild()
    {
        if (loaded) UnloadFont(font);
        var set = codepoints.Order().ToArray();
        font = LoadFontEx(path!, BaseSize, set, set.Length);
        Builds++;
        loaded = font.GlyphCount > 0;
        if (!loaded) return;
        FreeGlyphImages();
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>
    /// raylib keeps a CPU copy of every glyph for drawing text into images; text here is only drawn
    /// from the atlas texture, so the copies are freed (several MB for a CJK set).
    /// </summary>
    private unsafe void FreeGlyphImages()
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        if (loaded) UnloadFont(font);
        loaded = false;
    }
}
