/*
 * Holds a 128-bit hash as two 64-bit halves; Parse wraps TryParse, and ToString writes text that
 * both read back.
 */
using System.Globalization;

namespace Engine.Bundles;

/// <summary>A bundle's 128-bit version hash, written as 32 hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    /// <summary>
    /// False for default, which TryParse leaves on failure, but also for 32 parsed zeros.
    /// </summary>
    public bool isValid => High != 0 || Low != 0;

    public static Hash128 Parse(string hex)
    {
        if (!TryParse(hex, out var hash)) throw new FormatException($"'{hex}' is not a 128-bit hash");
        return hash;
    }

    public static bool TryParse(string? hex, out Hash128 hash)
    {
        hash = default;
        if (hex is null || hex.Length != 32) return false;
        // The first 16 digits become High; either letter case passes, but signs, spaces and "0x"
        // fail.
        if (!ulong.TryParse(hex.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
            || !ulong.TryParse(hex.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
            return false;
        hash = new Hash128(high, low);
        return true;
    }

    /// <summary>
    /// Padding keeps each half at 16 digits, so High 1 keeps its fifteen leading zeros and the
    /// length check passes.
    /// </summary>
    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
