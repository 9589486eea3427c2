namespace Veko.Service.API.Model;

/// <summary>
/// A server record that lacks a required key or holds a value of another kind. The model is not built
/// and nothing of the answer is merged.
/// </summary>
public sealed class MalformedAnswerException : FormatException
{
    public MalformedAnswerException(string model, string key, string problem)
        : base($"{model}: key \"{key}\" {problem}")
    {
        Model = model;
        Key = key;
    }

    /// <summary>The record type whose construction failed.</summary>
    public string Model { get; }

    /// <summary>The key that was missing or held the wrong kind of value.</summary>
    public string Key { get; }

    internal static MalformedAnswerException Missing(string model, string key) => new(model, key, "is missing");

    internal static MalformedAnswerException WrongKind(string model, string key, object? value, string expected) =>
        new(model, key, $"holds {Describe(value)} where {expected} is expected");

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string => "a text",
        bool => "a boolean",
        long or int => "an integer",
        ulong => "an integer beyond the 64-bit range",
        double => "a fractional number",
        System.Collections.IDictionary => "an object",
        System.Collections.IList => "a list",
        _ => "a " + value.GetType().Name,
    };
}
