/*
 * Checks the PNG encoder and decoder against each other, then the decoder against row filters 1 to
 * 4. Gradient supplies pixels whose channels change at different rates. For the filters,
 * FilteredPng builds the image data itself and borrows the header and trailer of an encoded file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Formats;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PngCodecTests
{
    /// <summary>
    /// The casts wrap at 256 (i = 37 gives 259, stored as 3), and alpha varies too, so a codec that
    /// mixes up channels or alters colour by alpha shows up.
    /// </summary>
    private static byte[] Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            rgba[4 * i] = (byte)(i * 7); rgba[4 * i + 1] = (byte)(i / w * 13); rgba[4 * i + 2] = (byte)(255 - i); rgba[4 * i + 3] = (byte)(i * 3 + 1);
        }
        return rgba;
    }

    [Fact]
    public void Encoded_pixels_decode_back_unchanged_and_encoding_is_deterministic()
    {
        // Unequal sides make swapped width and height fail.
        var rgba = Gradient(37, 11);
        var png = PngEncoder.Encode(37, 11, rgba);
        Assert.Equal(png, PngEncoder.Encode(37, 11, rgba));
        var image = PngDecoder.Decode(png);
        Assert.Equal((37, 11), (image.Width, image.Height));
        Assert.Equal(rgba, image.Rgba);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_is_undone(byte filter)
    {
        const int w = 9, h = 6;
        var rgba = Gradient(w, h);
        var image = PngDecoder.Decode(FilteredPng(w, h, rgba, filter));
        Assert.Equal(rgba, image.Rgba);
    }

    [Fact]
    public void Broken_files_are_reported_as_invalid_data()
    {
        var png = PngEncoder.Encode(4, 4, new byte[64]);
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode([1, 2, 3]));
        // The last 12 bytes are the closing chunk, so dropping 20 also cuts into the image data
        // chunk before it.
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png[..(png.Length - 20)]));
        // 4 x 4 pixels need 64 bytes; a wrong length is the caller's mistake, hence a different
        // exception type.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[63]));
    }

    /// <summary>A PNG whose rows all use one filter type, written the way other encoders do.</summary>
    private static byte[] FilteredPng(int w, int h, byte[] rgba, byte filter)
    {
        var stride = w * 4;
        var raw = new List<byte>();
        for (var y = 0; y < h; y++)
        {
            raw.Add(filter);
            for (var i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the one above, c the one above
                // left; outside the picture they count as 0. They are ints so that a + b does not
                // wrap in filter 3.
                int x = rgba[y * stride + i], a = i >= 4 ? rgba[y * stride + i - 4] : 0, b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= 4 ? rgba[(y - 1) * stride + i - 4] : 0;
                int predictor = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                // Stored modulo 256: 5 - 10 becomes 251, and the decoder's 251 + 10 wraps back to
                // 5.
                raw.Add((byte)(x - predictor));
            }
        }
        using var z = new MemoryStream();
        // The inner using closes the compressor, which writes its remaining data, before z.Length
        // is read; the true keeps z open for that.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
        // Take the header and trailer of a real file and put the filtered data in between.
        var plain = PngEncoder.Encode(w, h, rgba);
        // Signature 8, plus 12 for a chunk's length, type and CRC, plus 13 of header data: 33
        // bytes.
        var ihdrEnd = 8 + 12 + 13;
        // The CRC field at the end stays zero, so these files decode just as long as the decoder
        // does not compare it.
        var idat = new byte[12 + z.Length];
        BinaryPrimitives.WriteInt32BigEndian(idat, (int)z.Length);
        "IDAT"u8.CopyTo(idat.AsSpan(4));
        z.ToArray().CopyTo(idat, 8);
        return [.. plain[..ihdrEnd], .. idat, .. plain[^12..]];
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 10, b 20, c 12
    /// the estimate is 18, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
