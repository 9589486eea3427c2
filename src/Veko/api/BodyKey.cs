namespace Veko.Service.API;

/// <summary>Draws the 16-byte body key from the configured table by the walk both peers share.</summary>
internal static class BodyKey
{
    public const int Size = 16;

    /// <summary>
    /// Indices ordered by their table byte (unsigned; equal bytes keep index order), then a walk that
    /// starts at that order's entry <paramref name="level"/> and takes each position as the next index.
    /// </summary>
    public static byte[] Derive(byte[] table, int level)
    {
        if (table.Length != Size)
            throw new ArgumentException($"the key table must hold {Size} bytes", nameof(table));
        if (level is < 0 or >= Size)
            throw new ArgumentOutOfRangeException(nameof(level), "the level is a position 0..15");
        var order = new int[Size];
        for (var i = 0; i < Size; i++)
            order[i] = i;
        // Insertion sort is stable, which settles equal bytes by index.
        for (var i = 1; i < Size; i++)
        {
            var current = order[i];
            var j = i - 1;
            while (j >= 0 && table[order[j]] - table[current] > 0)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = current;
        }
        var key = new byte[Size];
        var p = order[level];
        key[0] = table[p];
        for (var i = 1; i < Size; i++)
        {
            p = order[p];
            key[i] = table[p];
        }
        return key;
    }
}
