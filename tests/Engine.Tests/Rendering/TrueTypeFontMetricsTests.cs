/*
 * Checks the TrueType metrics reader in two ways. Some tests load the font that FontFile.Resolve
 * finds on the machine and check general proportions. Others parse a tiny font built in memory by
 * MinimalFont, where glyph numbers and widths are known exactly, or cut it short to provoke
 * errors. The last test covers the fallback for a missing file and touches the shared
 * Fonts.Metrics.
 */
using System.Buffers.Binary;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TrueTypeFontMetricsTests
{
    [Theory]
    [InlineData('タ')]
    [InlineData('ハ')]
    [InlineData('、')]
    public void Installed_font_gives_full_width_kana_and_punctuation(char c)
    {
        var metrics = TrueTypeFontMetrics.Load(FontFile.Resolve());
        Assert.True(metrics.HasGlyph(c));
        // Full width means that the advance equals the font size.
        Assert.Equal(40, metrics.Advance(c, 40), 3);
        // The descender is normally negative, below the baseline, so subtracting it adds to the
        // height.
        Assert.Equal((metrics.Ascender - metrics.Descender + metrics.LineGap) * 40f / metrics.UnitsPerEm, metrics.LineHeight(40), 3);
    }

    [Fact]
    public void Installed_font_sets_latin_proportionally()
    {
        var metrics = TrueTypeFontMetrics.Load(FontFile.Resolve());
        Assert.True(metrics.Advance('i', 40) < metrics.Advance('M', 40), "Latin letters share one width");
        Assert.InRange(metrics.Advance('A', 40), 10, 39);
    }

    [Fact]
    public void Format4_table_maps_by_delta_and_by_glyph_array_and_unknown_is_notdef()
    {
        // Segments: 'A'..'C' by delta (glyphs 1..3); 'x'..'y' through the glyph array (glyphs 4, 5).
        var font = MinimalFont.Build(unitsPerEm: 1000, advances: [300, 500, 600, 700, 800, 900],
            segments: [(0x41, 0x43, -0x40, null), (0x78, 0x79, 0, [4, 5])]);
        var metrics = TrueTypeFontMetrics.Parse(font);
        // Code plus delta gives the glyph: 0x41 - 0x40 = 1, whose advance is 500. 'x' takes glyph
        // 4 from the array, advance 800. Size equals units per em, so advances come back unscaled.
        Assert.Equal([500f, 600f, 700f, 800f, 900f], new[] { 'A', 'B', 'C', 'x', 'y' }.Select(c => metrics.Advance(c, 1000)));
        // 'Z' lies between the two segments, so it gets the width of glyph 0.
        Assert.Equal(300, metrics.Advance('Z', 1000));
        Assert.False(metrics.HasGlyph('Z'));
        // The built font has ascender 1000, descender -270 and no line gap: 1270 * 10 / 1000 =
        // 12.7.
        Assert.Equal(12.7f, metrics.LineHeight(10), 3);
    }

    /// <summary>
    /// A negative keep counts from the end. 10 stops inside the 12-byte file header, 100 just
    /// inside the cmap table, which starts at 92, and -10 removes maxp with its padding and the
    /// last two bytes of hmtx.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    [InlineData(-10)]
    public void Truncated_file_is_reported_as_invalid_data(int keep)
    {
        var font = MinimalFont.Build(1000, [300, 500], [(0x41, 0x41, -0x40, null)]);
        Assert.Throws<InvalidDataException>(() => TrueTypeFontMetrics.Parse(font[..(keep >= 0 ? keep : font.Length + keep)]));
    }

    [Fact]
    public void Missing_font_file_keeps_approximate_metrics_with_a_warning()
    {
        // The metrics are static and shared with other tests, so they are put back even if an
        // assertion fails.
        var before = Fonts.Metrics;
        try
        {
            var warning = FontFile.InstallMetrics("/nonexistent/font.ttf");
            Assert.Contains("not found", warning);
            Assert.IsType<ApproximateFontMetrics>(Fonts.Metrics);
        }
        finally { Fonts.Metrics = before; }
    }

    /// <summary>Builds a font file with just head, hhea, maxp, hmtx and a format 4 cmap.</summary>
    private static class MinimalFont
    {
        /// <summary>
        /// The index in advances is the glyph number, with glyph 0 for unknown characters. Segments
        /// must be in ascending order of character code without overlap, as format 4 expects;
        /// nothing here sorts them.
        /// </summary>
        public static byte[] Build(int unitsPerEm, ushort[] advances, (int Start, int End, short Delta, ushort[]? Glyphs)[] segments)
        {
            var head = new byte[54];
            BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)unitsPerEm);
            var hhea = new byte[36];
            BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 1000);
            BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -270);
            // Number of advances stored in hmtx; being equal to the glyph count, it gives each
            // glyph its own width.
            BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)advances.Length);
            var maxp = new byte[6];
            BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)advances.Length);
            // Four bytes a glyph: the advance, then a side bearing left at zero.
            var hmtx = new byte[advances.Length * 4];
            for (var i = 0; i < advances.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4 * i), advances[i]);
            return Assemble(("cmap", Cmap(segments)), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp));
        }

        private static byte[] Cmap((int Start, int End, short Delta, ushort[]? Glyphs)[] segments)
        {
            // Format 4 requires a last segment ending at 0xFFFF; delta 1 wraps that code to glyph
            // 0.
            var all = segments.Append((0xFFFF, 0xFFFF, (short)1, null)).ToArray();
            var n = all.Length;
            var glyphArray = all.SelectMany(s => s.Glyphs ?? []).ToList();
            // 14 bytes of header, 2 of padding after the end codes, four 2-byte values a segment,
            // then the glyph array.
            var sub = new byte[16 + 8 * n + 2 * glyphArray.Count];
            var s = sub.AsSpan();
            BinaryPrimitives.WriteUInt16BigEndian(s, 4);
            BinaryPrimitives.WriteUInt16BigEndian(s[2..], (ushort)sub.Length);
            BinaryPrimitives.WriteUInt16BigEndian(s[6..], (ushort)(2 * n));
            // The extra 2 skips the padding after the end codes. With three segments the offsets
            // are 14, 22, 28, 34 and 40.
            int ends = 14, starts = ends + 2 * n + 2, deltas = starts + 2 * n, ranges = deltas + 2 * n, array = ranges + 2 * n;
            var used = 0;
            for (var i = 0; i < n; i++)
            {
                BinaryPrimitives.WriteUInt16BigEndian(s[(ends + 2 * i)..], (ushort)all[i].End);
                BinaryPrimitives.WriteUInt16BigEndian(s[(starts + 2 * i)..], (ushort)all[i].Start);
                BinaryPrimitives.WriteInt16BigEndian(s[(deltas + 2 * i)..], all[i].Delta);
                if (all[i].Glyphs is { } glyphs)
                {
                    // The offset counts from its own position in the file, not from the table
                    // start: for segment 1 of 3, 40 - 36 = 4. Segments without a glyph list keep
                    // 0, which tells the reader to use the delta.
                    BinaryPrimitives.WriteUInt16BigEndian(s[(ranges + 2 * i)..], (ushort)(array + 2 * used - (ranges + 2 * i)));
                    // used runs on across segments, so a later list starts where the previous one
                    // ended.
                    foreach (var g in glyphs) BinaryPrimitives.WriteUInt16BigEndian(s[(array + 2 * used++)..], g);
                }
            }
            var cmap = new byte[12 + sub.Length];
            // One encoding record: platform 3, encoding 1 (Windows, Unicode), with the subtable
            // right after these 12 bytes.
            BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
            BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
            BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
            BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
            sub.CopyTo(cmap, 12);
            return cmap;
        }

        /// <summary>
        /// Lays out the header, a 16-byte record for each table, then the data. Tables are written
        /// in the order given, and the caller passes them sorted by tag, as the format wants.
        /// </summary>
        private static byte[] Assemble(params (string Tag, byte[] Data)[] tables)
        {
            var offset = 12 + 16 * tables.Length;
            // Starts with zeros in place of the header, so that file.Count is already the offset
            // from the start of the file; the finished header is copied over them at the end.
            var file = new List<byte>(new byte[offset]);
            var header = new byte[offset];
            BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Length);
            for (var i = 0; i < tables.Length; i++)
            {
                var rec = 12 + 16 * i;
                for (var k = 0; k < 4; k++) header[rec + k] = (byte)tables[i].Tag[k];
                BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 8), (uint)file.Count);
                // Records the length without padding: maxp is 6 bytes here but takes 8 in the
                // file, so that tables start on multiples of four.
                BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(rec + 12), (uint)tables[i].Data.Length);
                file.AddRange(tables[i].Data);
                while (file.Count % 4 != 0) file.Add(0);
            }
            var bytes = file.ToArray();
            header.CopyTo(bytes, 0);
            return bytes;
        }
    }
}
