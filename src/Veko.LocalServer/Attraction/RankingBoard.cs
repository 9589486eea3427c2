using System.Text.Json.Nodes;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Attraction;

/// <summary>
/// A ranking's standing among this server's players: the best score first, equal scores sharing a place
/// (1, 1, 3), each with the friend the score was made with.
/// </summary>
public sealed class RankingBoard(IPlayerStore players)
{
    public sealed record Row(long Rank, long PlayerId, long Score, long FriendId);

    public IReadOnlyList<Row> Rows(long rankingId)
    {
        var entries = new List<(long PlayerId, AttractionRankingEntry Entry)>();
        foreach (long id in players.PlayerIds())
            if (players.Find(id)?.AttractionRankings.GetValueOrDefault(rankingId) is { } entry)
                entries.Add((id, entry));
        var ordered = entries.OrderByDescending(e => e.Entry.Score).ThenBy(e => e.PlayerId).ToList();
        var rows = new List<Row>(ordered.Count);
        for (int i = 0; i < ordered.Count; i++)
        {
            long rank = i > 0 && ordered[i].Entry.Score == ordered[i - 1].Entry.Score ? rows[i - 1].Rank : i + 1;
            rows.Add(new Row(rank, ordered[i].PlayerId, ordered[i].Entry.Score, ordered[i].Entry.FriendId));
        }
        return rows;
    }

    /// <summary>The player's place in the ranking, or 0 without an entry.</summary>
    public long RankOf(long rankingId, long playerId) => Rows(rankingId).FirstOrDefault(r => r.PlayerId == playerId)?.Rank ?? 0;

    /// <summary>The player's entries as answers carry them ("user_attraction_ranking"): by ranking id, with the places of now.</summary>
    public JsonObject View(PlayerRecord p) =>
        new(p.AttractionRankings.OrderBy(e => e.Key).Select(e =>
            KeyValuePair.Create(e.Key.ToString(System.Globalization.CultureInfo.InvariantCulture),
                (JsonNode?)new JsonObject { ["score"] = e.Value.Score, ["friend_id"] = e.Value.FriendId, ["ranking"] = RankOf(e.Key, p.PlayerId) })));
}
