using System.Globalization;

namespace Veko.LocalServer.Protocol;

/// <summary>
/// The body-cipher key material: a 16-byte table and the start position of the walk that draws the key.
/// Configuration with a compiled-in default that must match the client's; never logged.
/// </summary>
public sealed class BodyKeyMaterial
{
    /// <summary>Overrides the default: 32 hex digits of the table, a colon, the level ("00ff..:7").</summary>
    public const string EnvironmentVariable = "VEKO_TRANS_MATRIX";

    public const int TableSize = 16;

    private static readonly byte[] DefaultTable =
    [
        0x3A, 0x91, 0x5C, 0xE7, 0x12, 0xB4, 0x6F, 0x08,
        0xD3, 0x45, 0x7E, 0xA9, 0x21, 0xF6, 0x9B, 0x60,
    ];

    private const int DefaultLevel = 7;

    private readonly byte[] table;

    public BodyKeyMaterial(ReadOnlySpan<byte> table, int level)
    {
        if (table.Length != TableSize)
            throw new ArgumentException($"the key table must hold {TableSize} bytes", nameof(table));
        if (level is < 0 or >= TableSize)
            throw new ArgumentOutOfRangeException(nameof(level), "the level is a position 0..15");
        this.table = table.ToArray();
        Level = level;
    }

    public int Level { get; }

    public static BodyKeyMaterial Default { get; } = new(DefaultTable, DefaultLevel);

    /// <summary>The default, or the value of <see cref="EnvironmentVariable"/> when it is set.</summary>
    public static BodyKeyMaterial FromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(text) ? Default : Parse(text);
    }

    public static BodyKeyMaterial Parse(string text)
    {
        var parts = text.Trim().Split(':');
        if (parts.Length != 2 || parts[0].Length != TableSize * 2
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            throw new FormatException($"{EnvironmentVariable} must be 32 hex digits, a colon and a level 0..15");
        return new BodyKeyMaterial(Convert.FromHexString(parts[0]), level);
    }

    /// <summary>
    /// The 16-byte key: indices ordered by their table byte (unsigned; equal bytes by index), then a walk
    /// that starts at that order's entry <see cref="Level"/> and uses each position as the next index.
    /// </summary>
    public byte[] DeriveKey()
    {
        var order = Enumerable.Range(0, TableSize).OrderBy(i => table[i]).ThenBy(i => i).ToArray();
        var key = new byte[TableSize];
        var p = order[Level];
        key[0] = table[p];
        for (var i = 1; i < TableSize; i++)
        {
            p = order[p];
            key[i] = table[p];
        }
        return key;
    }

    public override string ToString() => "BodyKeyMaterial(****)";
}
