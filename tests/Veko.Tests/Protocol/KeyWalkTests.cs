using Veko.Service.API;

namespace Veko.Tests.Protocol;

public class KeyWalkTests
{
    [Fact]
    public void Walk_follows_the_sorted_order_from_the_level()
    {
        // Table bytes descending: index i holds 15 - i, so the ascending order P is 15, 14, ..., 0.
        var table = Enumerable.Range(0, 16).Select(i => (byte)(15 - i)).ToArray();
        // p = P[2] = 13 -> T[13] = 2; p = P[13] = 2 -> T[2] = 13; and so it alternates.
        var key = BodyKey.Derive(table, 2);
        Assert.Equal(new byte[] { 2, 13, 2, 13, 2, 13, 2, 13, 2, 13, 2, 13, 2, 13, 2, 13 }, key);
    }

    [Fact]
    public void Bytes_compare_unsigned()
    {
        var table = new byte[16];
        table[0] = 0xFF;
        for (var i = 1; i < 16; i++)
            table[i] = (byte)i;
        // Ascending: 1..15 (indices 1..15), then 0xFF (index 0). P[15] = 0.
        Assert.Equal(0xFF, BodyKey.Derive(table, 15)[0]);
    }
}
