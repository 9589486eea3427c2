/*
 * Builds random JSON-like values for the other JSON tests, with edge cases far more frequent than
 * chance would give. Next picks a kind of value and calls itself for lists and, through
 * NextObject, for dictionaries, passing the depth along so that nesting ends. One seeded Random
 * feeds all choices, so the same seed and the same order of calls give the same documents; adding
 * or moving a draw changes each document after it.
 */
using System.Text;

namespace Veko.Tests.Foundation;

/// <summary>Seeded random JSON values shaped like the reader's output (dictionaries, lists, long, ulong, double, string, bool, null).</summary>
internal sealed class JsonDocumentGenerator(int seed)
{
    /// <summary>
    /// Characters that need care in JSON: quotes, escapes, control characters, multi-byte text and
    /// structural signs. Surrogates appear as complete pairs, so any joining of pieces is valid
    /// Unicode.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "a", "Z", "0", " ", "\"", "\\", "/", "\b", "\f", "\n", "\r", "\t", "\u0001", "\u001f", "\u007f",
        "\u0080", "\u009f", "é", "犬", "ともだち", "😀", "\U0010FFFF", "\uFFFF", "~", "{", "]", ":", ",",
    ];

    private readonly Random random = new(seed);

    public object? Next(int depth = 0)
    {
        // From depth 6 the draw stops at kind 5, which leaves out lists and objects and so bounds
        // the recursion.
        int kind = random.Next(depth >= 6 ? 6 : 8);
        // Kind 5 yields a ulong one time in ten, starting at long.MaxValue + 1, so it cannot fit a
        // long and must come back as ulong. ToList in kind 6 draws the elements at once and gives
        // the list type the comparisons expect.
        return kind switch
        {
            0 => null,
            1 => random.Next(2) == 0,
            2 => NextLong(),
            3 => NextDouble(),
            4 => NextString(),
            5 => random.Next(10) == 0 ? (ulong)long.MaxValue + 1 + (ulong)random.NextInt64(long.MaxValue) : NextLong(),
            6 => Enumerable.Range(0, random.Next(6)).Select(_ => Next(depth + 1)).ToList(),
            _ => NextObject(depth),
        };
    }

    public Dictionary<string, object?> NextObject(int depth = 0)
    {
        var d = new Dictionary<string, object?>();
        int count = random.Next(7);
        // The index runs from 0 to 5, so the last character differs for each key and equal random
        // strings cannot overwrite one another.
        for (int i = 0; i < count; i++)
            d[NextString() + i] = Next(depth + 1);
        return d;
    }

    /// <summary>
    /// Two draws in five land within two of either end of the range, where an overflow by one would
    /// show.
    /// </summary>
    private long NextLong() => random.Next(5) switch
    {
        0 => long.MinValue + random.Next(3),
        1 => long.MaxValue - random.Next(3),
        2 => random.Next(-1000, 1000),
        _ => random.NextInt64(long.MinValue, long.MaxValue),
    };

    private double NextDouble()
    {
        switch (random.Next(6))
        {
            case 0: return double.Epsilon;
            case 1: return random.Next(2) == 0 ? double.MaxValue : double.MinValue;
            case 2: return -2.2250738585072014E-308;
            default:
                // Finite, non-integral doubles of every magnitude: integral values are written without a point and read back as longs.
                while (true)
                {
                    // NextInt64 without arguments is not negative, so the sign bit is clear and
                    // these doubles are positive; negative ones come from the fixed cases above.
                    // Infinities, NaN and smaller whole numbers such as 3.0 are drawn again.
                    double d = BitConverter.Int64BitsToDouble(random.NextInt64());
                    if (double.IsFinite(d) && (Math.Abs(d) >= 1e19 || d != Math.Floor(d)))
                        return d;
                }
        }
    }

    private string NextString()
    {
        var b = new StringBuilder();
        int count = random.Next(6);
        for (int i = 0; i < count; i++)
            b.Append(Pieces[random.Next(Pieces.Length)]);
        return b.ToString();
    }
}
