namespace Brennow.Conversion;

/// <summary>The text handed to <see cref="Json.Decode"/> could not be read as one JSON value.</summary>
public sealed class JsonDecodeException : FormatException
{
    public JsonDecodeException(string message, int position)
        : base($"{message} (at character {position})")
    {
        Position = position;
    }

    /// <summary>Read position in the text where the reader gave up.</summary>
    public int Position { get; }
}
