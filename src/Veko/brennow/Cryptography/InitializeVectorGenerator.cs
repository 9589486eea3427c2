using System.Buffers.Binary;

namespace Brennow.Cryptography;

/// <summary>Initialisation vectors drawn from a 64-bit Galois shift register seeded by the clock.</summary>
public static class InitializeVectorGenerator
{
    /// <summary>Feedback taps x^64 + x^63 + x^61 + x^60 + 1.</summary>
    public const ulong Feedback = 0xD800000000000000UL;

    private static readonly DateTime UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The bit pattern of the seconds since the epoch, fraction included, as a double.</summary>
    public static ulong GenerateSeed() => SeedAt(DateTime.UtcNow);

    /// <summary>Fills every whole group of eight bytes with successive register states, least significant byte first.</summary>
    public static void Generate(ref byte[] iv) => Fill(iv, GenerateSeed());

    /// <summary>One step of the register.</summary>
    public static ulong Step(ulong state)
    {
        bool low = (state & 1) != 0;
        state >>= 1;
        return low ? state ^ Feedback : state;
    }

    internal static ulong SeedAt(DateTime utcNow) =>
        (ulong)BitConverter.DoubleToInt64Bits((utcNow - UNIX_EPOCH).TotalSeconds);

    internal static void Fill(byte[] iv, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(iv);
        ulong state = seed;
        for (int k = 0; k + 8 <= iv.Length; k += 8)
        {
            state = Step(state);
            BinaryPrimitives.WriteUInt64LittleEndian(iv.AsSpan(k, 8), state);
        }
    }
}
