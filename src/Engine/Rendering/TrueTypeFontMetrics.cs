/*
 * Turns the bytes of a TrueType file into a codepoint-to-glyph map, an advance per glyph and a few
 * vertical metrics, all in font units. Load reads the file and hands it to Parse, which finds the
 * tables, reads their fields and lets ReadCmap pick one character map for ReadFormat4 or
 * ReadFormat12 to expand. The measuring methods then only look up these results and scale them by
 * font size over UnitsPerEm. Table fields are read through U16, I16 and U32, whose range checks
 * Parse relies on to detect a short file.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// Advances and vertical metrics read straight from a TrueType file (cmap 4/12, hmtx, hhea, head),
/// so text is measured the same with and without a window. Immutable once loaded; safe to share.
/// </summary>
public sealed class TrueTypeFontMetrics : IFontMetrics
{
    /// <summary>
    /// Holds no entry for glyph 0: both cmap readers drop it, so a present key means the font
    /// really maps that codepoint.
    /// </summary>
    private readonly Dictionary<int, ushort> glyphOfCodepoint;
    /// <summary>
    /// Indexed by glyph number, in font units.
    /// </summary>
    private readonly ushort[] advances;

    public string Path { get; }
    public int UnitsPerEm { get; }
    /// <summary>Font units above the baseline (hhea ascender).</summary>
    public int Ascender { get; }
    /// <summary>Font units below the baseline, negative (hhea descender).</summary>
    public int Descender { get; }
    public int LineGap { get; }

    private TrueTypeFontMetrics(string path, int unitsPerEm, int ascender, int descender, int lineGap,
        ushort[] advances, Dictionary<int, ushort> glyphOfCodepoint)
    {
        Path = path; UnitsPerEm = unitsPerEm; Ascender = ascender; Descender = descender; LineGap = lineGap;
        this.advances = advances; this.glyphOfCodepoint = glyphOfCodepoint;
    }

    /// <summary>
    /// An unmapped codepoint leaves glyph at 0 and so gets glyph 0's advance. An advance of 1024
    /// units at size 16 with 2048 units per em gives 1024 * 16 / 2048 = 8.
    /// </summary>
    public float Advance(int codepoint, float fontSize)
    {
        glyphOfCodepoint.TryGetValue(codepoint, out var glyph);
        // The cmap may name a glyph beyond the table; clamping gives it the last advance instead
        // of an index error.
        var units = advances.Length == 0 ? 0 : advances[Math.Min(glyph, advances.Length - 1)];
        return units * fontSize / UnitsPerEm;
    }

    /// <summary>
    /// Descender is negative, so subtracting it adds the depth: 1900, -500 and gap 0 at size 16
    /// with 2048 units per em give 2400 * 16 / 2048 = 18.75.
    /// </summary>
    public float LineHeight(float fontSize) => (Ascender - Descender + LineGap) * fontSize / UnitsPerEm;

    /// <summary>Distance from the top of a line to its baseline at the given size.</summary>
    public float AscentPixels(float fontSize) => Ascender * fontSize / UnitsPerEm;

    public bool HasGlyph(int codepoint) => glyphOfCodepoint.ContainsKey(codepoint);

    public static TrueTypeFontMetrics Load(string path) => Parse(File.ReadAllBytes(path), path);

    /// <summary>Reads the tables it needs; throws <see cref="InvalidDataException"/> on a malformed file.</summary>
    public static TrueTypeFontMetrics Parse(byte[] data, string path = "")
    {
        // Reads outside the data surface as range, index or overflow exceptions, which the catch
        // below turns into InvalidDataException; the ones thrown here on purpose pass through
        // unwrapped.
        try
        {
            var span = (ReadOnlySpan<byte>)data;
            var numTables = U16(span, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
            for (var i = 0; i < numTables; i++)
            {
                // The directory starts at byte 12 with 16 bytes a record: tag at 0, offset at 8,
                // length at 12.
                var rec = 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                var offset = checked((int)U32(span, rec + 8));
                // Summed as long, because offset plus length can exceed the int range and would
                // otherwise wrap past this test.
                if ((long)offset + U32(span, rec + 12) > data.Length)
                    throw new InvalidDataException($"font file '{path}' is truncated (table {tag})");
                switch (tag)
                {
                    case "head": head = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                    case "maxp": maxp = offset; break;
                }
            }
            // Offset -1 means the table was not seen. The maxp table may be absent, since the
            // glyph count then falls back to numberOfHMetrics.
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
                throw new InvalidDataException("a table of head, hhea, hmtx, cmap is missing");

            var unitsPerEm = U16(span, head + 18);
            // Every measurement divides by this value.
            if (unitsPerEm == 0) throw new InvalidDataException("unitsPerEm is 0");
            var ascender = I16(span, hhea + 4);
            var descender = I16(span, hhea + 6);
            var lineGap = I16(span, hhea + 8);
            var numberOfHMetrics = U16(span, hhea + 34);
            var numGlyphs = maxp >= 0 ? U16(span, maxp + 4) : numberOfHMetrics;

            // Glyphs past the last long metric share its advance.
            var advances = new ushort[Math.Max(numGlyphs, numberOfHMetrics)];
            // A long metric takes 4 bytes and starts with the advance. With 3 metrics and 5
            // glyphs, glyphs 3 and 4 copy advances[2]; with glyphs but no metrics the index is -1
            // and the file is rejected as malformed.
            for (var g = 0; g < advances.Length; g++)
                advances[g] = g < numberOfHMetrics ? U16(span, hmtx + 4 * g) : advances[numberOfHMetrics - 1];

            return new TrueTypeFontMetrics(path, unitsPerEm, ascender, descender, lineGap, advances, ReadCmap(span, cmap));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"font file '{path}' is truncated or malformed", e);
        }
    }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        var numTables = U16(d, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < numTables; i++)
        {
            // Records are 8 bytes: platform, encoding, then an offset counted from the start of
            // the cmap table, not of the file.
            var rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            var sub = cmap + checked((int)U32(d, rec + 4));
            var format = U16(d, sub);
            // Full-repertoire Unicode tables first, then BMP ones.
            var rank = format switch
            {
                12 when (platform == 3 && encoding == 10) || platform == 0 => 3,
                4 when (platform == 3 && encoding == 1) || platform == 0 => 2,
                _ => 0,
            };
            // The strict comparison keeps the first of equally ranked subtables and never picks
            // one of rank 0.
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode cmap subtable of format 4 or 12");
        return U16(d, best) == 12 ? ReadFormat12(d, best) : ReadFormat4(d, best);
    }

    private static Dictionary<int, ushort> ReadFormat4(ReadOnlySpan<byte> d, int t)
    {
        var map = new Dictionary<int, ushort>();
        var segCount = U16(d, t + 6) / 2;
        // Four parallel arrays of 2-byte entries, with 2 padding bytes after the ends. For 2
        // segments they start at t + 14, t + 20, t + 24 and t + 28.
        int ends = t + 14, starts = ends + 2 * segCount + 2, deltas = starts + 2 * segCount, rangeOffsets = deltas + 2 * segCount;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            var delta = I16(d, deltas + 2 * s);
            int rangeOffsetAt = rangeOffsets + 2 * s, rangeOffset = U16(d, rangeOffsetAt);
            if (start > end) continue;
            // 0xFFFF is skipped because the closing segment uses it as a terminator, not as a
            // character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum is taken modulo 65536: codepoint 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file, so that address
                    // is part of the sum. Glyph 0 read here means missing and must not have the
                    // delta added.
                    glyph = U16(d, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private static Dictionary<int, ushort> ReadFormat12(ReadOnlySpan<byte> d, int t)
    {
        var map = new Dictionary<int, ushort>();
        var groups = checked((int)U32(d, t + 12));
        for (var i = 0; i < groups; i++)
        {
            var g = t + 16 + 12 * i;
            uint start = U32(d, g), end = U32(d, g + 4), glyph = U32(d, g + 8);
            // The upper bound also keeps the loop finite and the cast of c to int lossless.
            if (end < start || end > 0x10FFFF) throw new InvalidDataException("bad cmap group");
            // Codepoints and glyphs rise together; glyph 0 and numbers too large for ushort are
            // left unmapped.
            for (var c = start; c <= end; c++, glyph++)
                if (glyph is > 0 and <= ushort.MaxValue) map[(int)c] = (ushort)glyph;
        }
        return map;
    }

    /// <summary>
    /// TrueType numbers are big-endian. Slice throws when the range leaves the data, which is the
    /// bounds check for all table reads.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static short I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
