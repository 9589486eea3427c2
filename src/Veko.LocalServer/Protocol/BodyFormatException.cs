namespace Veko.LocalServer.Protocol;

/// <summary>A body that is not an encrypted, compressed JSON object under the shared key.</summary>
public sealed class BodyFormatException(string message, Exception? inner = null) : Exception(message, inner);
