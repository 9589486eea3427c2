using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Lays text out in a rectangle: rich styles, wrapping (a line may break after a space or
/// beside a wide character, keeping the Japanese line-start and line-end rules; a word longer than
/// the line breaks where it must), explicit line
/// feeds, line spacing and alignment. Works on font metrics alone, so no window is needed.
/// A paragraph whose phrases are set apart by spaces (「ハビトコインを つかって …」) breaks at those
/// spaces; beside a wide character only inside a phrase longer than the line.
/// </summary>
public sealed class TextLayout
{
    private readonly List<RichTextParser.StyledChar> chars = new();
    private readonly List<(int Start, int End)> lines = new();

    public void Layout(string? text, in TextLayoutSettings s, IFontMetrics metrics, TextLayoutResult result)
    {
        result.Reset();
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        RichTextParser.Parse(text, s.FontSize, s.Color, s.RichText, chars);
        BreakLines(s, metrics);

        float spacing = s.LineSpacing <= 0 ? 1f : s.LineSpacing;
        Span<float> heights = lines.Count <= 256 ? stackalloc float[lines.Count] : new float[lines.Count];
        Span<float> widths = lines.Count <= 256 ? stackalloc float[lines.Count] : new float[lines.Count];
        float total = 0;
        int visible = lines.Count;
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end) = lines[l];
            heights[l] = metrics.LineHeight(LineSize(start, end, s.FontSize)) * spacing;
            widths[l] = Width(start, TrimEnd(start, end), metrics);
            if (s.TruncateVertically && visible == lines.Count && total + heights[l] > s.Height + 0.01f && l > 0) visible = l;
            total += heights[l];
            result.PreferredWidth = MathF.Max(result.PreferredWidth, widths[l]);
        }
        result.LineCount = lines.Count;
        result.VisibleLineCount = visible;
        result.PreferredHeight = total;

        float shown = 0;
        for (int l = 0; l < visible; l++) shown += heights[l];
        int vertical = (int)s.Alignment / 3, horizontal = (int)s.Alignment % 3;
        float y = vertical switch { 0 => 0, 1 => (s.Height - shown) * 0.5f, _ => s.Height - shown };
        for (int l = 0; l < visible; l++)
        {
            var (start, end) = lines[l];
            float x = horizontal switch { 0 => 0, 1 => (s.Width - widths[l]) * 0.5f, _ => s.Width - widths[l] };
            float lineMax = LineSize(start, end, s.FontSize);
            int shownEnd = TrimEnd(start, end);
            for (int i = start; i < shownEnd; i++)
            {
                var c = chars[i];
                float adv = metrics.Advance(c.Codepoint, c.FontSize);
                // Glyphs of different sizes share the line's bottom.
                result.Glyphs.Add(new LaidOutGlyph(c.Codepoint, x, y + (lineMax - c.FontSize), adv, c.FontSize, c.Color, l, c.ColorTagged));
                x += adv;
            }
            y += heights[l];
        }
    }

    private void BreakLines(in TextLayoutSettings s, IFontMetrics metrics)
    {
        bool wrap = s.Wrap && s.Width > 0;
        bool wrapped = false; // this paragraph has a wrapped break
        phrased = Phrased(0);
        int lineStart = 0;
        float width = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            int cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                lines.Add((wrapped ? LastLineStart(lineStart, i, s, metrics) : lineStart, i));
                lineStart = i + 1; width = 0; wrapped = false;
                phrased = Phrased(lineStart);
                continue;
            }
            float adv = metrics.Advance(cp, chars[i].FontSize);
            if (wrap && !IsSpace(cp) && width + adv > s.Width + 0.01f && i > lineStart)
            {
                // Latest break the rules allow, at a space where the phrases are spaced (a line without one
                // holds part of a phrase longer than itself); a run that allows none breaks before this character.
                int breakAt = phrased ? LatestBreak(lineStart, i, spaceOnly: true) : lineStart;
                if (breakAt == lineStart) breakAt = LatestBreak(lineStart, i, spaceOnly: false);
                if (breakAt == lineStart) breakAt = i;
                lines.Add((lineStart, breakAt));
                lineStart = breakAt;
                while (lineStart < i && IsSpace(chars[lineStart].Codepoint)) lineStart++;
                width = Width(lineStart, i, metrics);
                wrapped = true;
            }
            width += adv;
        }
        lines.Add((wrapped ? LastLineStart(lineStart, chars.Count, s, metrics) : lineStart, chars.Count));
    }

    /// <summary>The paragraph being broken sets its phrases apart with spaces.</summary>
    private bool phrased;

    /// <summary>Whether the paragraph from <paramref name="start"/> to the next line feed holds a space between two of its characters.</summary>
    private bool Phrased(int start)
    {
        int end = start;
        while (end < chars.Count && chars[end].Codepoint != '\n') end++;
        while (start < end && IsSpace(chars[start].Codepoint)) start++;
        end = TrimEnd(start, end);
        for (int i = start; i < end; i++) if (IsSpace(chars[i].Codepoint)) return true;
        return false;
    }

    /// <summary>The latest index in (lineStart, i] a line may break before; lineStart when none.</summary>
    private int LatestBreak(int lineStart, int i, bool spaceOnly)
    {
        int at = i;
        while (at > lineStart && !(CanBreakBefore(at) && (!spaceOnly || IsSpace(chars[at - 1].Codepoint)))) at--;
        return at;
    }

    /// <summary>Characters a paragraph's last line may not be left with alone (one or two kana).</summary>
    private const int OrphanLength = 2;

    /// <summary>
    /// Where a wrapped paragraph's last line starts: an earlier break of the line above when the last line would
    /// hold only one or two characters and the longer last line still fits the box; else where it was.
    /// </summary>
    private int LastLineStart(int lineStart, int end, in TextLayoutSettings s, IFontMetrics metrics)
    {
        if (lines.Count == 0 || TrimEnd(lineStart, end) - lineStart is 0 or > OrphanLength) return lineStart;
        var (above, _) = lines[^1];
        for (int b = lineStart - 1; b > above + 1; b--)
        {
            if (!CanBreakBefore(b) || phrased && !IsSpace(chars[b - 1].Codepoint)) continue;
            int start = b;
            while (start < end && IsSpace(chars[start].Codepoint)) start++;
            if (Width(start, TrimEnd(start, end), metrics) > s.Width + 0.01f) break;
            if (TrimEnd(start, end) - start <= OrphanLength) continue;
            lines[^1] = (above, b);
            return start;
        }
        return lineStart;
    }

    /// <summary>
    /// A line may break after a space or beside a wide character, but never so that a line starts
    /// with closing punctuation or a small kana, nor ends with an opening bracket.
    /// </summary>
    private bool CanBreakBefore(int index)
    {
        int before = chars[index - 1].Codepoint, after = chars[index].Codepoint;
        if (!IsSpace(before) && !IsWide(before) && !IsWide(after)) return false;
        return !LineBreakRules.CannotStartLine(after) && !LineBreakRules.CannotEndLine(before);
    }

    private float Width(int start, int end, IFontMetrics metrics)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += metrics.Advance(chars[i].Codepoint, chars[i].FontSize);
        return w;
    }

    /// <summary>The largest font size on a line; an empty line has the text's own size.</summary>
    private float LineSize(int start, int end, float fallback)
    {
        if (start == end) return fallback;
        float max = 0;
        for (int i = start; i < end; i++) max = MathF.Max(max, chars[i].FontSize);
        return max;
    }

    private int TrimEnd(int start, int end)
    {
        while (end > start && IsSpace(chars[end - 1].Codepoint)) end--;
        return end;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == '\r';

    /// <summary>Characters a line may break beside without a space (CJK and full-width forms).</summary>
    internal static bool IsWide(int cp) => cp >= 0x2E80 && (cp <= 0xA4CF || (cp >= 0xAC00 && cp <= 0xD7A3)
        || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) || cp >= 0x20000);
}
