namespace Brennow.Conversion;

/// <summary>A value handed to <see cref="Json.Encode(object?)"/> has no JSON form.</summary>
public sealed class JsonEncodeException : ArgumentException
{
    public JsonEncodeException(string message) : base(message) { }
}
