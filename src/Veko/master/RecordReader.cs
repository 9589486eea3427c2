using System.Globalization;

namespace Master;

/// <summary>
/// Reads the fields of one master record the way every table does: through the value's text form,
/// a missing optional key giving the default, a null or unparsable value failing.
/// </summary>
internal static class RecordReader
{
    /// <summary>Default of some optional text fields: one backspace character.</summary>
    public const string Backspace = "\b";

    public static int Int(Dictionary<string, object?> record, string key, bool required = false) =>
        Read(record, key, required, 0, text => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public static long Long(Dictionary<string, object?> record, string key, bool required = false) =>
        Read(record, key, required, 0L, text => long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public static bool Bool(Dictionary<string, object?> record, string key, bool required = false) =>
        Read(record, key, required, false, bool.Parse);

    public static string Text(Dictionary<string, object?> record, string key, bool required = false, string defaultValue = "") =>
        Read(record, key, required, defaultValue, text => text);

    /// <summary>
    /// A list of 64-bit integers: when present the value must be an array whose every element is an
    /// integer in the signed 64-bit range; missing gives an empty list.
    /// </summary>
    public static List<long> LongList(Dictionary<string, object?> record, string key)
    {
        if (!record.TryGetValue(key, out var value))
            return new List<long>();
        if (value is not List<object?> items)
            throw new FormatException($"master record key '{key}' is not an array");
        var list = new List<long>(items.Count);
        foreach (var item in items)
            list.Add(item is long n ? n : throw new FormatException($"master record key '{key}' holds '{item}', not a 64-bit integer"));
        return list;
    }

    private static TField Read<TField>(Dictionary<string, object?> record, string key, bool required, TField defaultValue, Func<string, TField> parse)
    {
        if (!record.TryGetValue(key, out var value))
        {
            if (required)
                throw new FormatException($"master record lacks the required key '{key}'");
            return defaultValue;
        }
        if (value is null)
            throw new FormatException($"master record key '{key}' is null");
        string text = value is bool b ? (b ? "True" : "False") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException($"master record key '{key}' holds '{text}', not a {typeof(TField).Name}", e);
        }
    }
}
