using System.Text.Json;
using System.Text.Json.Nodes;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// A development server's forced arrival: the asked friend arrives at once on the first free spot of
/// the area's placed toys (rest order, then spot order). Other servers never honour the ask.
/// </summary>
public static class QuickAppear
{
    public const long StaySeconds = 30 * 60;

    /// <summary>The request asks for a forced arrival ("quick_appear" true).</summary>
    public static bool Asked(ApiRequest request) =>
        request.Body["quick_appear"] is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    /// <summary>Puts the friend on a free spot and returns its "friend-appear" event; null when no spot is free.</summary>
    public static JsonObject? Arrive(PlayerRecord p, long areaId, long friendId, long now)
    {
        foreach (var rest in p.Rests.Where(r => r.AreaId == areaId && r.ToyId != 0).OrderBy(r => r.RestNo))
            foreach (var spot in rest.Spots.OrderBy(s => s.SpotNo))
            {
                if (spot.FriendId != 0 && spot.VisibleEnd > now) continue;
                spot.FriendId = friendId;
                spot.MotionKind = 1;
                spot.FacesRight = true;
                spot.VisibleEnd = now + StaySeconds;
                var friend = p.Friends.FirstOrDefault(f => f.FriendId == friendId);
                if (friend is null) p.Friends.Add(friend = new PlayerFriend { FriendId = friendId });
                friend.TotalAppeared++;
                friend.ToyAppearances[rest.ToyId] = friend.ToyAppearances.GetValueOrDefault(rest.ToyId) + 1;
                return new JsonObject
                {
                    ["event"] = "friend-appear",
                    ["area_id"] = areaId,
                    ["area_rest_no"] = rest.RestNo,
                    ["toy_id"] = rest.ToyId,
                    ["toy_spot_no"] = spot.SpotNo,
                    ["friend_id"] = friendId,
                    ["friend_motion_kind_id"] = spot.MotionKind,
                    ["friend_motion_extend_id"] = 0,
                    ["friend_motion_direction"] = "right",
                    ["visible_end_last_sec"] = StaySeconds,
                };
            }
        return null;
    }
}
