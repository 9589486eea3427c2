using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Brennow.Compression;

/// <summary>Gzip (one member, deflate) of whole byte arrays.</summary>
public static class GZip
{
    private const int HeaderSize = 10;
    private const int TrailerSize = 8;

    // Deflate packs at most about 1032 bytes into one; a trailer claiming more than that is damaged.
    private const long MaxRatio = 1032;

    // Buffers of ordinary answers are kept for the next; larger ones are made and dropped, so one
    // large answer does not stay held.
    private const int PooledLength = 4 * 1024 * 1024;
    private static readonly ArrayPool<byte> BytePool = ArrayPool<byte>.Create(PooledLength, 4);
    internal static readonly ArrayPool<char> CharPool = ArrayPool<char>.Create(PooledLength, 4);

    // The platform compressor writes nothing at all for empty input; this is the one-member stream of no data.
    private static readonly byte[] EmptyMember = Convert.FromHexString("1F8B08000000000000030300" + "0000000000000000");

    public static byte[] Encode(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length == 0)
            return (byte[])EmptyMember.Clone();
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
            gzip.Write(input, 0, input.Length);
        return output.ToArray();
    }

    /// <summary>The decompressed bytes; data that is not a whole gzip stream raises <see cref="InvalidDataException"/>.</summary>
    public static byte[] Decode(byte[] input) => Decode(input, Array.MaxLength);

    /// <summary>
    /// As <see cref="Decode(byte[])"/>, refusing (with <see cref="InvalidDataException"/>) a stream that
    /// unpacks to more than <paramref name="maxLength"/> bytes; never holds more than that.
    /// </summary>
    public static byte[] Decode(byte[] input, int maxLength)
    {
        var output = new byte[CheckedLength(input, maxLength)];
        Unpack(input, output);
        return output;
    }

    /// <summary>
    /// The text the stream unpacks to, read in <paramref name="encoding"/>, under the same checks and
    /// limit as <see cref="Decode(byte[], int)"/>. Bytes and text go through pooled buffers, so a large
    /// answer makes no large arrays of its own; dispose the result when it has been read.
    /// </summary>
    public static PooledText DecodeText(byte[] input, int maxLength, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        int length = CheckedLength(input, maxLength);
        byte[] bytes = BytePool.Rent(length);
        char[]? chars = null;
        try
        {
            var plain = bytes.AsSpan(0, length);
            Unpack(input, plain);
            chars = CharPool.Rent(encoding.GetMaxCharCount(length));
            var text = new PooledText(chars, encoding.GetChars(plain, chars));
            chars = null;
            return text;
        }
        finally
        {
            if (chars is not null) CharPool.Return(chars);
            BytePool.Return(bytes);
        }
    }

    /// <summary>The length the trailer claims, once header and claim pass.</summary>
    private static int CheckedLength(byte[] input, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        // The platform decompressor ends quietly on a stream cut short; header and trailer are checked here.
        if (input.Length < HeaderSize + TrailerSize || input[0] != 0x1F || input[1] != 0x8B || input[2] != 8)
            throw new InvalidDataException("not a gzip stream");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(input.AsSpan(input.Length - 4));
        if (length > maxLength)
            throw new InvalidDataException($"gzip stream unpacks to {length} bytes, more than the {maxLength} allowed");
        if (length > input.Length * MaxRatio)
            throw new InvalidDataException("gzip stream is truncated or corrupt");
        return (int)length;
    }

    /// <summary>
    /// Fills <paramref name="output"/>, sized from the trailer, with the unpacked stream; a stream that
    /// yields more or less than that, or whose CRC differs, is damaged.
    /// </summary>
    private static void Unpack(byte[] input, Span<byte> output)
    {
        using var source = new MemoryStream(input, writable: false);
        using var gzip = new GZipStream(source, CompressionMode.Decompress);
        int filled = 0, read;
        while (filled < output.Length && (read = gzip.Read(output[filled..])) > 0)
            filled += read;
        Span<byte> probe = stackalloc byte[1];
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(input.AsSpan(input.Length - TrailerSize));
        if (filled != output.Length || gzip.Read(probe) != 0 || Crc32.HashToUInt32(output) != crc)
            throw new InvalidDataException("gzip stream is truncated or corrupt");
    }
}
