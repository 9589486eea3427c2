/*
 * Runs a table-driven CRC one byte at a time. Update neither seeds nor inverts, so callers pass
 * all ones first, may chain calls over several pieces, and invert the last result.
 */
namespace Engine.Formats;

/// <summary>The CRC-32 that PNG chunks carry.</summary>
public static class PngCrc
{
    private static readonly uint[] Table = BuildTable();

    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
