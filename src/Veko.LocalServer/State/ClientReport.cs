namespace Veko.LocalServer.State;

/// <summary>One client error report; <see cref="ClaimedPlayerId"/> is what the body said, unchecked.</summary>
public sealed record ClientReport(long AddressPlayerId, long ClaimedPlayerId, string Title, string Message, long ReceivedAt);
