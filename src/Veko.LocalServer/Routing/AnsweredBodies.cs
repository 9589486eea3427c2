using System.Security.Cryptography;

namespace Veko.LocalServer.Routing;

/// <summary>
/// The answers to the last few request bodies of each player, by a digest of the endpoint and the body's bytes. A
/// client resends the very bytes of a request whose answer it never got; that resend gets the first answer again
/// instead of the ask applied twice. A new ask is encoded anew (a fresh vector), so it never matches.
/// Only an answer whose request showed a player's credentials is kept, under that player, so a caller can push
/// out only the answers of a player whose credentials it has. A body matches by its bytes alone (the address
/// may name no player, as a take-over from an install not registered yet does); only those same bytes, which
/// carry the credentials themselves, get the answer.
/// </summary>
internal sealed class AnsweredBodies
{
    public const int KeptPerPlayer = 8;

    private readonly Lock gate = new();
    private readonly Dictionary<string, ApiResult> kept = new();
    // Newest first; the keys of kept answers, per player.
    private readonly Dictionary<long, LinkedList<string>> byPlayer = new();
    // Bodies being handled: a resend waits for its first copy's end.
    private readonly Dictionary<string, Task> handling = new();

    public static string KeyOf(string path, byte[] body) => path + " " + Convert.ToHexString(SHA256.HashData(body));

    /// <summary>
    /// The kept answer to this body (<c>Again</c> true), or the handler's answer, kept under the player whose
    /// credentials it checked. No lock is held while the handler runs: a resend arriving meanwhile waits for
    /// the first copy's answer; other bodies go on. A handler that throws keeps nothing.
    /// </summary>
    public async Task<(ApiResult Result, bool Again)> AnswerAsync(string key, ApiRequest request, Func<Task<ApiResult>> handle)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        while (true)
        {
            Task? first;
            lock (gate)
            {
                if (kept.TryGetValue(key, out var answer))
                    return (answer, true);
                if (!handling.TryGetValue(key, out first))
                {
                    handling[key] = done.Task;
                    break;
                }
            }
            await first;
        }

        ApiResult? result = null;
        try
        {
            result = await handle();
            return (result, false);
        }
        finally
        {
            lock (gate)
            {
                handling.Remove(key);
                if (result is not null && request.CheckedPlayerId is { } owner)
                    Keep(owner, key, result);
            }
            done.SetResult();
        }
    }

    private void Keep(long playerId, string key, ApiResult result)
    {
        if (!byPlayer.TryGetValue(playerId, out var latest))
            byPlayer[playerId] = latest = new LinkedList<string>();
        latest.AddFirst(key);
        kept[key] = result;
        if (latest.Count > KeptPerPlayer)
        {
            kept.Remove(latest.Last!.Value);
            latest.RemoveLast();
        }
    }
}
