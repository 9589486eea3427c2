namespace Veko.Service.API;

/// <summary>An answer body that is not an encrypted, compressed JSON object under the shared key.</summary>
public sealed class ResponseFormatException(string message, Exception? inner = null) : Exception(message, inner);
