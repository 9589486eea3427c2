namespace Veko.LocalServer.Routing;

/// <summary>
/// A well-formed request that a game rule refuses (short of coins, a stale balance, past a cap). Thrown
/// inside a player's update, so nothing of it is kept; answered with status 200, the player's stored
/// record and a "message" event the client shows on the screen the player is on. The reason goes to the
/// request log and names no value the client sent.
/// </summary>
public sealed class RuleRefusedException(long playerId, string message, string reason) : Exception(reason)
{
    public long PlayerId { get; } = playerId;

    /// <summary>What the player reads.</summary>
    public string PlayerMessage { get; } = message;
}
