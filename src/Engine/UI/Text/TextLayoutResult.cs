namespace Engine.UI;

/// <summary>The glyphs of a laid-out text and the size of its block of lines.</summary>
public sealed class TextLayoutResult
{
    public List<LaidOutGlyph> Glyphs { get; } = new();
    /// <summary>Lines after wrapping and explicit line feeds (an empty text has none).</summary>
    public int LineCount { get; internal set; }
    /// <summary>Lines that fit the rectangle when vertical truncation is on; else <see cref="LineCount"/>.</summary>
    public int VisibleLineCount { get; internal set; }
    /// <summary>Width of the widest line, trailing spaces left out.</summary>
    public float PreferredWidth { get; internal set; }
    /// <summary>Height of all lines with the line spacing applied.</summary>
    public float PreferredHeight { get; internal set; }

    internal void Reset()
    {
        Glyphs.Clear();
        LineCount = VisibleLineCount = 0;
        PreferredWidth = PreferredHeight = 0;
    }
}
