using System.Buffers.Binary;
using System.IO.Compression;

namespace Brennow.Compression;

/// <summary>Gzip (one member, deflate) of whole byte arrays.</summary>
public static class GZip
{
    private const int ChunkSize = 1024;
    private const int HeaderSize = 10;
    private const int TrailerSize = 8;

    // The platform compressor writes nothing at all for empty input; this is the one-member stream of no data.
    private static readonly byte[] EmptyMember = Convert.FromHexString("1F8B08000000000000030300" + "0000000000000000");

    // Decode reads through one buffer; one per thread keeps parallel callers (tests, tools) apart.
    [ThreadStatic] private static byte[]? workBuffer;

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
    public static byte[] Decode(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // The platform decompressor ends quietly on a stream cut short; header and trailer are checked here.
        if (input.Length < HeaderSize + TrailerSize || input[0] != 0x1F || input[1] != 0x8B || input[2] != 8)
            throw new InvalidDataException("not a gzip stream");
        var buffer = workBuffer ??= new byte[ChunkSize];
        using var source = new MemoryStream(input, writable: false);
        using var gzip = new GZipStream(source, CompressionMode.Decompress);
        using var output = new MemoryStream();
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            output.Write(buffer, 0, read);
        byte[] result = output.ToArray();
        var trailer = input.AsSpan(input.Length - TrailerSize);
        if (BinaryPrimitives.ReadUInt32LittleEndian(trailer) != Crc32.Compute(result)
            || BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) != (uint)result.Length)
            throw new InvalidDataException("gzip stream is truncated or corrupt");
        return result;
    }
}
