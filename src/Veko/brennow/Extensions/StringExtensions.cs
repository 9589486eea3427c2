using System.Globalization;

namespace Brennow.Extensions;

/// <summary>Conversions of loosely typed text.</summary>
public static class StringExtensions
{
    /// <summary>"true" or "false" in any letter case, blanks around allowed; other text is a <see cref="FormatException"/>.</summary>
    public static bool ToBool(this string self) => bool.Parse(self);

    public static int ToInt(this string self) => int.Parse(self, CultureInfo.InvariantCulture);

    public static long ToLong(this string self) => long.Parse(self, CultureInfo.InvariantCulture);

    public static float ToFloat(this string self) => float.Parse(self, CultureInfo.InvariantCulture);
}
