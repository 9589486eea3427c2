using System.Text.Json.Nodes;

namespace Veko.LocalServer.State;

/// <summary>
/// What a new player's park holds: the rests of area 1, with toy 2 (held) on rest 2 and two friends
/// staying on it for eight hours, so a first park is not empty; and the toy the park tutorial puts on
/// rest 1, held so that its put is backed. Only what the master tables know is given.
/// </summary>
public static class StartingPark
{
    public const long AreaId = 1, RestNo = 2, ToyId = 2;
    /// <summary>The toy the first-run tutorial puts on rest 1 of area 1.</summary>
    public const long TutorialToyId = 7;
    public const long StaySeconds = 8 * 3600;
    private static readonly (long Spot, long Friend, bool Right)[] Friends = [(1, 10001001, true), (2, 10002001, false)];

    public static void Give(PlayerRecord p, JsonObject masters, long now)
    {
        IEnumerable<JsonObject> Rows(string table) => (masters[table] as JsonArray ?? []).OfType<JsonObject>();
        long Id(JsonObject row, string key) => row[key] is JsonValue v && v.TryGetValue(out long l) ? l : row[key] is JsonValue w && w.TryGetValue(out int i) ? i : 0;
        var restNumbers = Rows("area_rests").Where(r => Id(r, "area_id") == AreaId).Select(r => Id(r, "rest_no")).Order().ToList();
        var spots = Rows("toy_spots").Where(r => Id(r, "toy_id") == ToyId).Select(r => Id(r, "toy_spot_no")).Order().ToList();
        var friends = Rows("friends").Select(r => Id(r, "id")).ToHashSet();
        if (!restNumbers.Contains(RestNo) || spots.Count == 0 || p.Rests.Any(r => r.AreaId == AreaId)) return;
        if (Rows("toys").Any(r => Id(r, "id") == TutorialToyId)) p.Toys[TutorialToyId] = Math.Max(1, p.Toys.GetValueOrDefault(TutorialToyId));
        foreach (long restNo in restNumbers)
        {
            var rest = new PlayerRest { AreaId = AreaId, RestNo = restNo };
            if (restNo == RestNo)
            {
                rest.ToyId = ToyId;
                p.Toys[ToyId] = Math.Max(1, p.Toys.GetValueOrDefault(ToyId));
                rest.Spots = spots.Select(n => new PlayerSpot { SpotNo = n }).ToList();
                foreach (var (spot, friend, right) in Friends)
                    if (rest.Spots.FirstOrDefault(s => s.SpotNo == spot) is { } s && friends.Contains(friend))
                    {
                        s.FriendId = friend;
                        s.FacesRight = right;
                        s.VisibleEnd = now + StaySeconds;
                    }
            }
            p.Rests.Add(rest);
        }
    }
}
