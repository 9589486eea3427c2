using System.Security.Cryptography;

namespace Veko.LocalServer.Routing;

/// <summary>
/// Per player, the answers to the last few request bodies handled, by a digest of the body's bytes. A client resends
/// the very bytes of a request whose answer it never got; that resend gets the first answer again instead of the ask
/// applied twice. A new ask is encoded anew (a fresh vector), so it never matches.
/// </summary>
internal sealed class AnsweredBodies
{
    public const int KeptPerPlayer = 8;

    private readonly Dictionary<long, PlayerAnswers> byPlayer = new();

    public static string KeyOf(string path, byte[] body) => path + " " + Convert.ToHexString(SHA256.HashData(body));

    /// <summary>
    /// The stored answer to this body, or the handler's answer, kept. One player's bodies are handled one at a time,
    /// so a resend arriving while its first copy is handled still waits for that answer. A handler that throws keeps nothing.
    /// </summary>
    public ApiResult Answer(long playerId, string key, Func<ApiResult> handle)
    {
        PlayerAnswers answers;
        lock (byPlayer)
        {
            if (!byPlayer.TryGetValue(playerId, out answers!))
                byPlayer[playerId] = answers = new PlayerAnswers();
        }
        lock (answers)
        {
            if (answers.Find(key) is { } kept)
                return kept;
            var result = handle();
            answers.Keep(key, result);
            return result;
        }
    }

    private sealed class PlayerAnswers
    {
        private readonly LinkedList<(string Key, ApiResult Result)> latest = new();

        public ApiResult? Find(string key) => latest.FirstOrDefault(e => e.Key == key).Result;

        public void Keep(string key, ApiResult result)
        {
            latest.AddFirst((key, result));
            if (latest.Count > KeptPerPlayer)
                latest.RemoveLast();
        }
    }
}
