using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The commands of the frame last drawn, so that a frame which would draw the same picture again can
/// be left alone, and one that changes in places redrawn only there: under software GL, redrawing
/// unchanged pixels is nearly all of an idle window's CPU.
/// Textures compare by reference (their GPU copies are keyed the same way), text by its characters.
/// </summary>
internal sealed class FrameMemory
{
    private DrawCommand[] last = new DrawCommand[256];
    private int count = -1;
    private Color32 background;
    private readonly RectF frame;
    private readonly IFontMetrics? metrics;

    /// <param name="metrics">Measures text runs for the area they cover; the engine's font when none.</param>
    public FrameMemory(int frameWidth = WindowHost.FrameWidth, int frameHeight = WindowHost.FrameHeight, IFontMetrics? metrics = null)
    {
        frame = new RectF(0, 0, frameWidth, frameHeight);
        this.metrics = metrics;
    }

    /// <summary>At most this many separate areas are drawn again; more are joined.</summary>
    public const int MaxAreas = 4;

    private readonly List<RectF> scratch = new();

    /// <summary>True when <paramref name="list"/> would draw differently from the list last remembered; remembers it.</summary>
    public bool Changed(DrawList list) => Changed(list, scratch);

    /// <summary>
    /// True when <paramref name="list"/> would draw differently from the list last remembered, with
    /// <paramref name="areas"/> the parts of the frame where it may differ (at most <see cref="MaxAreas"/>,
    /// apart from each other; the whole frame unless the two lists have the same length, background
    /// and clips); remembers it.
    /// </summary>
    public bool Changed(DrawList list, List<RectF> areas)
    {
        IReadOnlyList<DrawCommand> commands = list.Commands;
        areas.Clear();
        if (count == commands.Count && background == list.Background && SameClips(commands))
        {
            // Every pixel that changes lies under a command that changed, in its old or its new place.
            for (int i = 0; i < count; i++)
            {
                DrawCommand c = commands[i];
                ref DrawCommand l = ref last[i];
                if (Same(c, l)) continue;
                Add(areas, Bounds(c));
                Add(areas, Bounds(l));
                l = c;
            }
            return areas.Count > 0;
        }
        count = commands.Count;
        background = list.Background;
        if (last.Length < count) last = new DrawCommand[Math.Max(count, last.Length * 2)];
        for (int i = 0; i < count; i++) last[i] = commands[i];
        Array.Clear(last, count, last.Length - count);  // no old textures held
        areas.Add(frame);
        return true;
    }

    /// <summary>
    /// Adds the part of <paramref name="r"/> within the frame (changes wholly off it show nowhere),
    /// joined with every area it touches; past <see cref="MaxAreas"/>, the two areas whose join
    /// grows least are joined.
    /// </summary>
    private void Add(List<RectF> areas, RectF r)
    {
        r = RaylibRenderer.Intersect(frame, r);
        if (r.Width <= 0 || r.Height <= 0) return;
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            if (!Touch(areas[i], r)) continue;
            r = Join(areas[i], r);
            areas.RemoveAt(i);
            i = areas.Count;  // the grown area may now touch ones already passed
        }
        areas.Add(r);
        while (areas.Count > MaxAreas)
        {
            int bestA = 0, bestB = 1;
            float best = float.MaxValue;
            for (int a = 0; a < areas.Count; a++)
                for (int b = a + 1; b < areas.Count; b++)
                {
                    RectF j = Join(areas[a], areas[b]);
                    float growth = j.Width * j.Height - areas[a].Width * areas[a].Height - areas[b].Width * areas[b].Height;
                    if (growth < best) (best, bestA, bestB) = (growth, a, b);
                }
            RectF joined = Join(areas[bestA], areas[bestB]);
            areas.RemoveAt(bestB);
            areas.RemoveAt(bestA);
            Add(areas, joined);
        }
    }

    private static bool Touch(RectF a, RectF b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    private static RectF Join(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    /// <summary>Forgets the remembered frame, so the next one counts as changed everywhere.</summary>
    public void Forget() => count = -1;

    /// <summary>
    /// Whether the clips open and close where they did: otherwise unchanged commands may now be clipped
    /// differently anywhere. A clip that only moved changes the picture within its old and new places.
    /// </summary>
    private bool SameClips(IReadOnlyList<DrawCommand> commands)
    {
        for (int i = 0; i < count; i++)
        {
            DrawKind now = commands[i].Kind, then = last[i].Kind;
            if (now != then && (IsClip(now) || IsClip(then))) return false;
        }
        return true;
    }

    private static bool IsClip(DrawKind kind) => kind is DrawKind.PushClip or DrawKind.PopClip;

    private static bool Same(in DrawCommand c, in DrawCommand l) =>
        c.Kind == l.Kind && c.Rect == l.Rect && c.Color == l.Color && c.Rotation == l.Rotation
        && c.PivotX == l.PivotX && c.PivotY == l.PivotY && ReferenceEquals(c.Texture, l.Texture)
        && c.Source == l.Source && c.FontSize == l.FontSize && string.Equals(c.Text, l.Text, StringComparison.Ordinal);

    /// <summary>The frame pixels a command can touch, with room to spare for glyphs, filtering and rounding.</summary>
    private RectF Bounds(in DrawCommand c)
    {
        RectF r = c.Rect;
        if (c.Kind == DrawKind.Text)
        {
            // Glyphs reach past their advances and above and below the line by less than their size.
            float width = 0, size = c.FontSize;
            IFontMetrics m = metrics ?? Fonts.Metrics;
            if (c.Text is { } text)
                foreach (var rune in text.EnumerateRunes()) width += m.Advance(rune.Value, size);
            r = new RectF(r.X - size, r.Y - size, width + 2 * size, 3 * size);
        }
        else if (c.Rotation != 0)
        {
            // Any turn stays within the circle through the corner furthest from the pivot.
            float dx = MathF.Max(MathF.Abs(r.X - c.PivotX), MathF.Abs(r.Right - c.PivotX));
            float dy = MathF.Max(MathF.Abs(r.Y - c.PivotY), MathF.Abs(r.Bottom - c.PivotY));
            float radius = MathF.Sqrt(dx * dx + dy * dy);
            r = new RectF(c.PivotX - radius, c.PivotY - radius, 2 * radius, 2 * radius);
        }
        float x0 = MathF.Floor(r.X) - 1, y0 = MathF.Floor(r.Y) - 1;
        return new RectF(x0, y0, MathF.Ceiling(r.Right) + 1 - x0, MathF.Ceiling(r.Bottom) + 1 - y0);
    }
}
