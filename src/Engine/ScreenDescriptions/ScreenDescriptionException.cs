namespace Engine.ScreenDescriptions;

/// <summary>A description that cannot be read or built; the message names the resource and the node.</summary>
public sealed class ScreenDescriptionException : Exception
{
    public ScreenDescriptionException(string message, Exception? inner = null) : base(message, inner) { }
}
