/*
 * Holds kept answers in three linked views: age order, lookup by key, and each player's newest.
 * Keep inserts into all of them, then evicts through Remove, which takes a node out of every view
 * and lowers the byte total, so the views stay in step. Find only reads: a stale answer yields
 * null but stays until a later Keep removes it.
 */
namespace Veko.LocalServer.State;

/// <summary>Kept answers in memory, within the bounds of <see cref="KeptAnswer"/>; the caller locks.</summary>
internal sealed class KeptAnswerShelf
{
    // Oldest first.
    private readonly LinkedList<KeptAnswer> all = new();
    private readonly Dictionary<string, LinkedListNode<KeptAnswer>> byKey = new();
    // Newest first, per player.
    private readonly Dictionary<long, LinkedList<LinkedListNode<KeptAnswer>>> byPlayer = new();
    private long bytes;

    public int Count => all.Count;

    public long Bytes => bytes;

    public KeptAnswer? Find(string key, long now) =>
        byKey.TryGetValue(key, out var node) && node.Value.FreshAt(now) ? node.Value : null;

    public void Keep(KeptAnswer answer)
    {
        // Must precede the player lookup below: removing a player's only answer also drops that
        // player's list, and a list fetched earlier would be orphaned.
        if (byKey.TryGetValue(answer.Key, out var earlier)) Remove(earlier);
        var node = all.AddLast(answer);
        byKey[answer.Key] = node;
        if (!byPlayer.TryGetValue(answer.PlayerId, out var latest))
            byPlayer[answer.PlayerId] = latest = new();
        latest.AddFirst(node);
        bytes += answer.Bytes;
        while (latest.Count > KeptAnswer.PerPlayer) Remove(latest.Last!.Value);
        while (all.First is { } oldest && (!oldest.Value.FreshAt(answer.KeptAt) || bytes > KeptAnswer.AllBytes)) Remove(oldest);
    }

    private void Remove(LinkedListNode<KeptAnswer> node)
    {
        var answer = node.Value;
        all.Remove(node);
        byKey.Remove(answer.Key);
        bytes -= answer.Bytes;
        var latest = byPlayer[answer.PlayerId];
        latest.Remove(node);
        if (latest.Count == 0) byPlayer.Remove(answer.PlayerId);
    }
}
