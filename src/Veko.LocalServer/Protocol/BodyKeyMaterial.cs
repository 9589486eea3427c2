using System.Globalization;

namespace Veko.LocalServer.Protocol;

/// <summary>
/// The body-cipher key material: a 16-byte table and the start position of the walk that draws the key.
/// Configuration with a compiled-in default that must match the client's; never logged.
/// </summary>
public sealed class BodyKeyMaterial
{
    /// <summary>Overrides the default table: 32 hexadecimal digits (the client reads the same variable).</summary>
    public const string TableVariable = "VEKO_TRANS_MATRIX_TABLE";

    /// <summary>Overrides the default level: a whole number 0..15.</summary>
    public const string LevelVariable = "VEKO_TRANS_MATRIX_LEVEL";

    public const int TableSize = 16;

    private static readonly byte[] DefaultTable =
    [
        0x4A, 0x92, 0x25, 0x7E, 0x32, 0xA4, 0x7C, 0xF4,
        0xE9, 0x26, 0xA3, 0x4B, 0x77, 0x56, 0xCA, 0x82,
    ];

    private const int DefaultLevel = 5;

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

    /// <summary>The default, with the table and the level each replaced by its variable when set.</summary>
    public static BodyKeyMaterial FromEnvironment() =>
        FromText(Environment.GetEnvironmentVariable(TableVariable), Environment.GetEnvironmentVariable(LevelVariable));

    /// <summary>Key material from texts; a null or blank text keeps that part's default.</summary>
    public static BodyKeyMaterial FromText(string? tableHex, string? levelText)
    {
        var table = DefaultTable;
        if (!string.IsNullOrWhiteSpace(tableHex))
        {
            try
            {
                table = Convert.FromHexString(tableHex.Trim());
            }
            catch (FormatException)
            {
                table = [];
            }
            if (table.Length != TableSize)
                throw new FormatException($"{TableVariable} must be {TableSize * 2} hexadecimal digits");
        }
        var level = DefaultLevel;
        if (!string.IsNullOrWhiteSpace(levelText)
            && (!int.TryParse(levelText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out level) || level >= TableSize))
            throw new FormatException($"{LevelVariable} must be a whole number 0..{TableSize - 1}");
        return new BodyKeyMaterial(table, level);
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
