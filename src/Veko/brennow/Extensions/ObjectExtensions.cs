/*
 * Writes a value as invariant text, then parses that text with the string overloads in
 * StringExtensions. Nothing is rounded on the way: a double 1.5 given to ToInt becomes "1.5" and
 * raises FormatException.
 */
using System.Globalization;

namespace Brennow.Extensions;

/// <summary>Conversions of loosely typed values through their invariant text form.</summary>
public static class ObjectExtensions
{
    public static bool ToBool(this object self) => Text(self).ToBool();

    public static int ToInt(this object self) => Text(self).ToInt();

    public static long ToLong(this object self) => Text(self).ToLong();

    public static float ToFloat(this object self) => Text(self).ToFloat();

    private static string Text(object self) =>
        Convert.ToString(self, CultureInfo.InvariantCulture) ?? throw new FormatException("a value without a text form");
}
