namespace Veko.LocalServer.State;

/// <summary>
/// The answer to a request that changed a player, kept with the store under a digest of its endpoint and
/// body bytes, so that whichever program serves the store next answers the game's resend with it.
/// </summary>
/// <param name="Key">The endpoint and the digest of the body's bytes.</param>
/// <param name="PlayerId">The player whose credentials the request showed.</param>
/// <param name="KeptAt">The server's clock when it was kept (unix seconds).</param>
/// <param name="Answer">The answer as its status, refusal and body (JSON text).</param>
public sealed record KeptAnswer(string Key, long PlayerId, long KeptAt, string Answer)
{
    /// <summary>
    /// A resend comes within the client's request road: 6 tries of at most 60 s each, 0.25 s apart, each
    /// failed one waiting for the player's "retry". An hour covers the road and a long wait at its modal.
    /// </summary>
    public const long MaxAgeSeconds = 60 * 60;

    /// <summary>The newest answers of one player that are kept.</summary>
    public const int PerPlayer = 8;

    /// <summary>The answers of all players together, in bytes of their text: past it the oldest go first.</summary>
    public const long AllBytes = 16L * 1024 * 1024;

    public long Bytes { get; } = System.Text.Encoding.UTF8.GetByteCount(Answer);

    /// <summary>Still within the age a resend may come at.</summary>
    public bool FreshAt(long now) => now - KeptAt <= MaxAgeSeconds;
}
