namespace Veko.LocalServer.State;

/// <summary>A state file the server will not use (and has not touched); the message says which and why.</summary>
public sealed class StateFileRefusedException(string message, Exception? inner = null) : Exception(message, inner);
