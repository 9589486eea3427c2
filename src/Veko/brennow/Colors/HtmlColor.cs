using System.Globalization;
using Engine.Rendering;

namespace Brennow.Colors;

/// <summary>Colours written as HTML hexadecimal texts: "#" and 3, 4, 6 or 8 digits (RGB, RGBA, RRGGBB, RRGGBBAA).</summary>
public static class HtmlColor
{
    /// <summary>Reads the text; alpha is opaque when it is not given. False for anything else.</summary>
    public static bool TryParse(string? text, out Color32 color)
    {
        color = default;
        if (text is null || text.Length < 2 || text[0] != '#')
            return false;
        var digits = text.AsSpan(1);
        foreach (var c in digits)
            if (!char.IsAsciiHexDigit(c))
                return false;
        switch (digits.Length)
        {
            case 3 or 4:
                color = new Color32(Short(digits[0]), Short(digits[1]), Short(digits[2]), digits.Length == 4 ? Short(digits[3]) : (byte)255);
                return true;
            case 6 or 8:
                color = new Color32(Pair(digits[0..2]), Pair(digits[2..4]), Pair(digits[4..6]), digits.Length == 8 ? Pair(digits[6..8]) : (byte)255);
                return true;
            default:
                return false;
        }
    }

    private static byte Short(char digit)
    {
        int v = int.Parse(digit.ToString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return (byte)(v * 17);
    }

    private static byte Pair(ReadOnlySpan<char> digits) => byte.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
