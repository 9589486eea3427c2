namespace Veko.LocalServer.State;

/// <summary>One client error report; <see cref="PlayerId"/> is the player whose token it carried, 0 for an anonymous one.</summary>
public sealed record ClientReport(long PlayerId, string Title, string Message, long ReceivedAt);
