/*
 * Turns the bytes of a PNG into a PngImage of four bytes per pixel. Decode walks the chunks up to
 * IEND, gathering header, palette and compressed data, then inflates the data, has Unfilter
 * restore the rows in place, and expands each pixel by colour type. Damaged input ends in
 * InvalidDataException, and a depth, colour type or interlacing it does not handle in
 * NotSupportedException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// Reads non-interlaced PNG files of 8-bit depth (grey, grey+alpha, RGB, RGBA, palette) into RGBA,
/// so pictures can be checked and sized without a window.
/// </summary>
public static class PngDecoder
{
    public static PngImage Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Engine.Formats.PngEncoder.Signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        var at = 8;
        while (true)
        {
            // A chunk takes 12 bytes besides its data: length, type and checksum. Each pass
            // advances by at least that much, so the loop ends at IEND or throws here.
            if (at + 12 > png.Length) throw new InvalidDataException("PNG truncated");
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (length < 0 || at + 12 + (long)length > png.Length) throw new InvalidDataException("PNG chunk truncated");
            var data = png.AsSpan(at + 8, length);
            at += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int depth = data[8], interlace = data[12];
                colorType = data[9];
                if (depth != 8 || interlace != 0 || colorType is 1 or 5 or > 6)
                    throw new NotSupportedException($"PNG of depth {depth}, colour type {colorType}, interlace {interlace}");
                // The cap of 2^26 pixels keeps the int sizes below from overflowing: RGBA output
                // needs at most 2^28 bytes. The product is taken as long so that it cannot wrap
                // before the test.
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new InvalidDataException("PNG size out of range");
            }
            else if (type == "PLTE") palette = data.ToArray();
            else if (type == "tRNS") paletteAlpha = data.ToArray();
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
        }
        if (colorType < 0) throw new InvalidDataException("PNG without IHDR");
        if (colorType == 3 && palette is null) throw new InvalidDataException("palette PNG without PLTE");

        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Every row is preceded by its filter byte. A 2 x 2 RGB picture has stride 6 and 14 raw
        // bytes, and its second row's pixels start at 8.
        var raw = new byte[(stride + 1) * height];
        // The IDAT chunks together form one zlib stream, so inflating starts only after all are
        // joined, from the beginning.
        idat.Position = 0;
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress))
        {
            try { zlib.ReadExactly(raw); }
            catch (EndOfStreamException e) { throw new InvalidDataException("PNG pixel data truncated", e); }
        }
        Unfilter(raw, stride, height, channels);

        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1) + 1;
            for (var x = 0; x < width; x++)
            {
                var s = row + x * channels;
                var o = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = raw[s]; rgba[o + 3] = 255; break;
                    case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = raw[s]; rgba[o + 3] = raw[s + 1]; break;
                    case 2: rgba[o] = raw[s]; rgba[o + 1] = raw[s + 1]; rgba[o + 2] = raw[s + 2]; rgba[o + 3] = 255; break;
                    case 6: Buffer.BlockCopy(raw, s, rgba, o, 4); break;
                    case 3:
                        var index = raw[s];
                        if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                        rgba[o] = palette[index * 3]; rgba[o + 1] = palette[index * 3 + 1]; rgba[o + 2] = palette[index * 3 + 2];
                        // The alpha table may be shorter than the palette; entries past its end
                        // are opaque.
                        rgba[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                }
            }
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Undoes the row filters in place. It must run top to bottom and left to right, because a
    /// (left), b (above) and c (above left) have to be restored bytes already; outside the picture
    /// they count as 0. Sums wrap at 256: with filter 1 and one byte per pixel, 250, 10 becomes
    /// 250, 4.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var cur = row + 1;
            var prev = cur - (stride + 1);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= bpp ? raw[cur + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                raw[cur + i] = filter switch
                {
                    0 => raw[cur + i],
                    1 => (byte)(raw[cur + i] + a),
                    2 => (byte)(raw[cur + i] + b),
                    3 => (byte)(raw[cur + i] + ((a + b) >> 1)),
                    4 => (byte)(raw[cur + i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances 8, 2, 6, and the result 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
