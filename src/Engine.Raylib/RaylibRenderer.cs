using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws a <see cref="DrawList"/> into the current raylib target (the host's frame texture):
/// rectangles, sprites (uploaded once per texture), text runs in the CJK font and nested clips.
/// Needs an open window.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly GlyphAtlas glyphs;
    private readonly TextureCache textures;
    private readonly List<RectF> clips = new();
    private readonly int frameWidth, frameHeight;
    /// <summary>The part of the frame this draw may touch; every clip lies within it.</summary>
    private RectF limit;
    private readonly RectF[] wholeFrame;

    public RaylibRenderer(string fontPath, int frameWidth, int frameHeight, Action<string> log)
    {
        this.frameWidth = frameWidth;
        this.frameHeight = frameHeight;
        wholeFrame = [Frame];
        glyphs = new GlyphAtlas(fontPath, log);
        textures = new TextureCache(log);
    }

    /// <summary>Codepoints the font atlas holds (grows as new text appears).</summary>
    public int GlyphCount => glyphs.CodepointCount;
    public int UploadedTextureCount => textures.Count;
    /// <summary>Grows whenever the font atlas is built or a texture is uploaded or released.</summary>
    public long NativeChanges => glyphs.Builds + textures.Changes;

    public void Draw(DrawList list) => Draw(list, wholeFrame);

    /// <summary>
    /// Draws <paramref name="list"/> within <paramref name="areas"/> only, leaving the target's other
    /// pixels as they are: the list's picture everywhere when the rest of the target already shows it.
    /// A frame that grows the font atlas is drawn whole, so no old glyph stays from the old atlas.
    /// </summary>
    public void Draw(DrawList list, IReadOnlyList<RectF> areas)
    {
        // Grow the atlas before anything is batched: rebuilding it mid-frame would drop queued glyphs.
        // Indexed loops: enumerating the read-only list would box its enumerator every frame.
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
            if (commands[i] is { Kind: DrawKind.Text, Text: { } text }) glyphs.Want(text);
        var builds = glyphs.Builds;
        glyphs.Commit();
        if (glyphs.Builds != builds) DrawWithin(list, Frame);
        else
            for (var i = 0; i < areas.Count; i++) DrawWithin(list, areas[i]);
        // Pictures outside the areas were not drawn again, but are still on screen.
        Keep(list);
    }

    private void DrawWithin(DrawList list, RectF area)
    {
        var commands = list.Commands;
        limit = Intersect(Frame, area);
        var partial = limit != Frame;
        if (partial) Scissor(limit);

        // Plain alpha blending: the frame's own alpha is never used (it is scaled into the window
        // without blending and screenshots are made opaque), and separate alpha factors cost the
        // software rasteriser about twice as much.
        ClearBackground(ToColor(list.Background));
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            // What lies wholly outside the area would be scissored away pixel by pixel.
            if (partial && command is { Kind: DrawKind.Rect or DrawKind.Sprite, Rotation: 0 } && !Overlaps(command.Rect, limit)) continue;
            switch (command.Kind)
            {
                case DrawKind.Rect: DrawRect(command); break;
                case DrawKind.Sprite: DrawSprite(command); break;
                case DrawKind.Text: DrawText(command); break;
                case DrawKind.PushClip: PushClip(command.Rect); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        if (clips.Count > 0 || partial)
        {
            clips.Clear();
            EndScissorMode();
        }
    }

    private RectF Frame => new(0, 0, frameWidth, frameHeight);

    /// <summary>
    /// A frame whose list is the one last drawn, which stays on screen undrawn: its textures count as
    /// used, and the others age as in a drawn frame, so pictures that left the screen are still released.
    /// </summary>
    public void Keep(DrawList list)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
            if (commands[i] is { Kind: DrawKind.Sprite, Texture: { } texture }) textures.Touch(texture);
        textures.EndFrame();
    }

    private static void DrawRect(in DrawCommand c)
    {
        if (c.Rotation == 0) DrawRectangleRec(ToRectangle(c.Rect), ToColor(c.Color));
        else
            DrawRectanglePro(new Rectangle(c.PivotX, c.PivotY, c.Rect.Width, c.Rect.Height),
                new Vector2(c.PivotX - c.Rect.X, c.PivotY - c.Rect.Y), c.Rotation, ToColor(c.Color));
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Texture is null) return;
        var gpu = textures.Get(c.Texture);
        // A negative extent mirrors the region that ends at X (or Y); raylib wants the left (top) edge
        // with the negative extent.
        float sx = c.Source.X, sy = c.Source.Y, sw = c.Source.Width, sh = c.Source.Height;
        if (sw < 0) sx += sw;
        if (sh < 0) sy += sh;
        var source = new Rectangle(sx * gpu.Width, sy * gpu.Height, sw * gpu.Width, sh * gpu.Height);
        var (dest, origin) = c.Rotation == 0
            ? (ToRectangle(c.Rect), Vector2.Zero)
            : (new Rectangle(c.PivotX, c.PivotY, c.Rect.Width, c.Rect.Height), new Vector2(c.PivotX - c.Rect.X, c.PivotY - c.Rect.Y));
        DrawTexturePro(gpu, source, dest, origin, c.Rotation, ToColor(c.Color));
    }

    private void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var font = glyphs.Font;
        var metrics = glyphs.Metrics ?? Fonts.Metrics;
        var size = glyphs.RaylibSize(c.FontSize);
        var color = ToColor(c.Color);
        var x = c.Rect.X;
        foreach (var rune in c.Text.EnumerateRunes())
        {
            if (rune.Value > 0x20) DrawTextCodepoint(font, rune.Value, new Vector2(x, c.Rect.Y), size, color);
            x += metrics.Advance(rune.Value, c.FontSize);
        }
    }

    private void PushClip(RectF rect)
    {
        var clip = Intersect(clips.Count > 0 ? clips[^1] : limit, rect);
        clips.Add(clip);
        Scissor(clip);
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count > 0) Scissor(clips[^1]);
        else if (limit != Frame) Scissor(limit);
        else EndScissorMode();
    }

    private static void Scissor(RectF r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y), x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    internal static RectF Intersect(RectF a, RectF b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y), x1 = Math.Min(a.Right, b.Right), y1 = Math.Min(a.Bottom, b.Bottom);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);
    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        glyphs.Dispose();
        textures.Dispose();
    }
}
