using System.Security.Cryptography;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Routing;

/// <summary>
/// The answers to the bodies that changed a player, by a digest of the endpoint and the body's bytes, kept
/// with the store (<see cref="KeptAnswer"/>). A client resends the very bytes of a request whose answer it
/// never got; that resend gets the first answer again instead of the ask applied twice, also from the next
/// program to serve the store when the first one ended between the two. A new ask is encoded anew (a fresh
/// vector), so it never matches.
/// Only an answer whose request showed a player's credentials is kept, under that player, so a caller can push
/// out only the answers of a player whose credentials it has. A body matches by its bytes alone (the address
/// may name no player, as a take-over from an install not registered yet does); only those same bytes, which
/// carry the credentials themselves, get the answer.
/// </summary>
internal sealed class AnsweredBodies(IPlayerStore store)
{
    private readonly Lock gate = new();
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
                if (!handling.TryGetValue(key, out first))
                {
                    handling[key] = done.Task;
                    break;
                }
            }
            await first;
        }

        try
        {
            if (store.FindAnswer(key, request.UnixNow) is { } kept)
                return (ApiResult.FromKept(kept.Answer), true);
            var result = await store.RunRequestAsync(handle, answer =>
                request.CheckedPlayerId is { } owner ? new KeptAnswer(key, owner, request.UnixNow, answer.ToKept()) : null);
            return (result, false);
        }
        finally
        {
            lock (gate)
                handling.Remove(key);
            done.SetResult();
        }
    }
}
