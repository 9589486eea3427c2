using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text label: size, colour, alignment, wrapping, line spacing and rich <c>&lt;color&gt;</c> /
/// <c>&lt;size&gt;</c> tags, measured with <see cref="Fonts.Metrics"/>. Mesh effects on the same
/// object (<see cref="IMeshModifier"/>) rework its glyph quads before they are drawn.
/// </summary>
public sealed class Text : Graphic
{
    public string? text;
    public float fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Wrap lines at the rectangle's width (else they run on).</summary>
    public bool wrap = true;
    /// <summary>Drop lines that do not fit the rectangle's height.</summary>
    public bool truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;

    [NonSerialized] private readonly TextLayout layout = new();
    [NonSerialized] private readonly TextLayoutResult result = new();
    [NonSerialized] private TextLayoutSettings laidOutWith;
    [NonSerialized] private string? laidOutText;
    [NonSerialized] private IFontMetrics? laidOutMetrics;
    [NonSerialized] private readonly VertexHelper vertexHelper = new();
    [NonSerialized] private readonly List<IMeshModifier> modifiers = new();
    private static readonly System.Text.StringBuilder runBuilder = new();

    public Text() { raycastTarget = false; }

    /// <summary>Lines after wrapping at the current width.</summary>
    public int lineCount => Layout().LineCount;
    public float preferredWidth => LayoutUnwrapped().PreferredWidth;
    public float preferredHeight => Layout().PreferredHeight;

    /// <summary>The laid-out glyphs at the current size of the rectangle.</summary>
    public TextLayoutResult Layout()
    {
        Vector2 size = transform is RectTransform rt ? rt.size : new Vector2(1e6f, 1e6f);
        return LayoutAt(size.X, size.Y, wrap);
    }

    private TextLayoutResult LayoutUnwrapped() => LayoutAt(0, 1e6f, false);

    private TextLayoutResult LayoutAt(float width, float height, bool wrapLines)
    {
        var s = new TextLayoutSettings(fontSize, ColorF.White.ToColor32(), width, height, alignment, wrapLines, truncate, lineSpacing, supportRichText);
        IFontMetrics metrics = Fonts.Metrics;
        if (!ReferenceEquals(laidOutText, text) || laidOutWith != s || !ReferenceEquals(laidOutMetrics, metrics))
        {
            layout.Layout(text, s, metrics, result);
            laidOutText = text; laidOutWith = s; laidOutMetrics = metrics;
        }
        return result;
    }

    /// <summary>
    /// Fills <paramref name="vh"/> with the glyph quads (local positions, y up, colours with the
    /// text's tint and <paramref name="alpha"/>), then lets the mesh effects rework them.
    /// </summary>
    public void PopulateMesh(VertexHelper vh, float alpha = 1f)
    {
        vh.Clear();
        var glyphs = Layout().Glyphs;
        RectF r = rectTransform.rect;
        var list = vh.Vertices;
        foreach (var g in glyphs)
        {
            Color32 c = GlyphColor(g, alpha);
            float left = r.X + g.X, top = r.Bottom - g.Y, right = left + g.Advance, bottom = top - g.FontSize;
            Add(list, left, top, c, g); Add(list, right, top, c, g); Add(list, right, bottom, c, g);
            Add(list, right, bottom, c, g); Add(list, left, bottom, c, g); Add(list, left, top, c, g);
        }
        modifiers.Clear();
        foreach (var m in GetComponents<IMeshModifier>()) modifiers.Add(m);
        foreach (var m in modifiers) m.ModifyMesh(vh);
    }

    private static void Add(List<UIVertex> list, float x, float y, Color32 c, in LaidOutGlyph g) =>
        list.Add(new UIVertex { position = new Vector3(x, y, 0), color = c, codepoint = g.Codepoint, fontSize = g.FontSize });

    /// <summary>
    /// A glyph's colour: a colour tag's colour replaces the text's own for its run; the text's alpha,
    /// the state tint and the group alpha apply to every glyph.
    /// </summary>
    private Color32 GlyphColor(in LaidOutGlyph g, float alpha)
    {
        ColorF rgb = g.ColorTagged ? ColorF.FromColor32(g.Color) : color;
        return (rgb * stateTint).WithAlpha(g.Color.A / 255f * color.A * stateTint.A * alpha).ToColor32();
    }

    internal override void Draw(in UIDrawContext ctx, float alpha)
    {
        if (string.IsNullOrEmpty(text) || color.A * alpha <= 0) return;
        string owner = gameObject.name;
        if (HasModifiers()) { DrawMesh(ctx, alpha, owner); return; }

        var res = Layout();
        RectF r = rectTransform.rect;
        float scale = ctx.Scale;
        var glyphs = res.Glyphs;
        var sb = runBuilder;
        int i = 0;
        while (i < glyphs.Count)
        {
            var first = glyphs[i];
            sb.Clear();
            float x = first.X;
            int j = i;
            // One run per stretch of touching glyphs with one line, size and colour.
            while (j < glyphs.Count && glyphs[j].Line == first.Line && glyphs[j].FontSize == first.FontSize
                   && glyphs[j].Color == first.Color && glyphs[j].ColorTagged == first.ColorTagged && MathF.Abs(glyphs[j].X - x) < 0.01f)
            {
                sb.Append(char.ConvertFromUtf32(glyphs[j].Codepoint));
                x = glyphs[j].X + glyphs[j].Advance;
                j++;
            }
            Vector2 p = ctx.ToFrame(new Vector2(r.X + first.X, r.Bottom - first.Y));
            Color32 c = GlyphColor(first, alpha);
            if (c.A > 0) ctx.List.Add(DrawCommand.TextRun(p.X, p.Y, sb.ToString(), first.FontSize * scale, c, owner));
            i = j;
        }
    }

    private bool HasModifiers()
    {
        foreach (var c in GetComponents<IMeshModifier>()) return true;
        return false;
    }

    private void DrawMesh(in UIDrawContext ctx, float alpha, string owner)
    {
        PopulateMesh(vertexHelper, alpha);
        var v = vertexHelper.Vertices;
        float scale = ctx.Scale;
        for (int q = 0; q + 5 < v.Count; q += 6)
        {
            UIVertex tl = v[q];
            Vector2 p = ctx.ToFrame(new Vector2(tl.position.X, tl.position.Y));
            Color32 c = Average(v[q].color, v[q + 1].color, v[q + 2].color, v[q + 4].color);
            if (c.A == 0 || tl.codepoint == ' ') continue;
            ctx.List.Add(DrawCommand.TextRun(p.X, p.Y, char.ConvertFromUtf32(tl.codepoint), tl.fontSize * scale, c, owner));
        }
    }

    /// <summary>A glyph is drawn in one colour: the mean of its corners (a gradient reads as its middle tone).</summary>
    private static Color32 Average(Color32 a, Color32 b, Color32 c, Color32 d) =>
        new((byte)((a.R + b.R + c.R + d.R + 2) / 4), (byte)((a.G + b.G + c.G + d.G + 2) / 4),
            (byte)((a.B + b.B + c.B + d.B + 2) / 4), (byte)((a.A + b.A + c.A + d.A + 2) / 4));
}
