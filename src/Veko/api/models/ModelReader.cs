using System.Collections;

namespace Veko.Service.API.Model;

/// <summary>
/// Reads the keys of one decoded server record. Whole numbers arrive as longs; a required key that is
/// missing, or any present value of another kind, fails the record's construction.
/// </summary>
internal static class ModelReader
{
    public static object? Required(IDictionary<string, object?> record, string key, string model) =>
        record.TryGetValue(key, out var value) ? value : throw MalformedAnswerException.Missing(model, key);

    public static long Long(IDictionary<string, object?> record, string key, string model) =>
        AsLong(Required(record, key, model), key, model);

    /// <summary>The integer under the key, or 0 when the key is absent.</summary>
    public static long OptionalLong(IDictionary<string, object?> record, string key, string model) =>
        record.TryGetValue(key, out var value) ? AsLong(value, key, model) : 0;

    public static bool Bool(IDictionary<string, object?> record, string key, string model) =>
        AsBool(Required(record, key, model), key, model);

    /// <summary>The boolean under the key, or false when the key is absent.</summary>
    public static bool OptionalBool(IDictionary<string, object?> record, string key, string model) =>
        record.TryGetValue(key, out var value) && AsBool(value, key, model);

    public static long AsLong(object? value, string key, string model) => value switch
    {
        long l => l,
        int i => i,
        _ => throw MalformedAnswerException.WrongKind(model, key, value, "an integer"),
    };

    public static bool AsBool(object? value, string key, string model) =>
        value is bool b ? b : throw MalformedAnswerException.WrongKind(model, key, value, "a boolean");

    public static IList AsList(object? value, string key, string model) =>
        value is IList list ? list : throw MalformedAnswerException.WrongKind(model, key, value, "a list");

    public static IDictionary<string, object?> AsObject(object? value, string key, string model) =>
        value as IDictionary<string, object?> ?? throw MalformedAnswerException.WrongKind(model, key, value, "an object");

    /// <summary>A list of integers, copied in list order.</summary>
    public static long[] AsLongArray(object? value, string key, string model)
    {
        var list = AsList(value, key, model);
        var result = new long[list.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = AsLong(list[i], key, model);
        return result;
    }

    /// <summary>A list of texts; an element that is not text becomes null at its index.</summary>
    public static string?[] AsTextArray(object? value, string key, string model)
    {
        var list = AsList(value, key, model);
        var result = new string?[list.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = list[i] as string;
        return result;
    }

    /// <summary>The wire form of a friend's facing: only the exact text "right" faces right.</summary>
    public static bool IsRight(object? value) => value is string text && text == "right";

    /// <summary>
    /// The five material amounts under "take_wood" .. "take_iron", each optional; always five entries,
    /// in the order wood, cloth, stone, gum, iron.
    /// </summary>
    public static long[] OptionalMaterials(IDictionary<string, object?> record, string model)
    {
        var result = new long[MaterialKeys.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = OptionalLong(record, MaterialKeys[i], model);
        return result;
    }

    public static string AsText(object? value, string key, string model) =>
        value as string ?? throw MalformedAnswerException.WrongKind(model, key, value, "a text");

    /// <summary>The text under the key, or the empty text when the key is absent.</summary>
    public static string OptionalText(IDictionary<string, object?> record, string key, string model) =>
        record.TryGetValue(key, out var value) ? AsText(value, key, model) : "";

    /// <summary>Unix seconds under the key as a local date-time; the zero date when the key is absent.</summary>
    public static DateTime OptionalDate(IDictionary<string, object?> record, string key, string model) =>
        record.TryGetValue(key, out var value) ? Brennow.UnixTime.FromUnixTime(AsLong(value, key, model)) : default;

    private static readonly string[] MaterialKeys = ["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"];
}
