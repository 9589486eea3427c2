/*
 * Builds the list in two passes over the player's record, which it only reads: areas with rests
 * first, by ascending id, then the other ids of AreaOwnership.Owned with an empty rest list, so no
 * area appears twice. Spot judges each friend's stay against the caller's clock.
 */
using System.Text.Json.Nodes;

namespace Veko.LocalServer.State;

/// <summary>The JSON the client reads of a player's areas: the <c>user_areas</c> list.</summary>
public static class AreaViews
{
    public static JsonArray UserAreas(PlayerRecord p, long now, JsonObject masters)
    {
        var areas = new JsonArray();
        foreach (var group in p.Rests.GroupBy(r => r.AreaId).OrderBy(g => g.Key))
        {
            var rests = new JsonArray();
            foreach (var rest in group.OrderBy(r => r.RestNo))
            {
                var node = new JsonObject { ["rest_no"] = rest.RestNo, ["toy_id"] = rest.ToyId };
                // A rest with toy id 0 gets no toy_spots key, not an empty list.
                if (rest.ToyId != 0) node["toy_spots"] = new JsonArray(rest.Spots.Select(s => (JsonNode)Spot(s, rest.ToyId, now, masters)).ToArray());
                rests.Add(node);
            }
            areas.Add(new JsonObject { ["area_id"] = group.Key, ["area_rests"] = rests });
        }
        // Owned areas not entered yet are listed too: the client counts them as owned.
        foreach (long id in AreaOwnership.Owned(p).Where(id => p.Rests.All(r => r.AreaId != id)))
            areas.Add(new JsonObject { ["area_id"] = id, ["area_rests"] = new JsonArray() });
        return areas;
    }

    private static JsonObject Spot(PlayerSpot s, long toyId, long now, JsonObject masters)
    {
        // Time alone ends a stay: once VisibleEnd equals now, the spot reads as friend 0, even
        // while the record still names the friend.
        bool staying = s.FriendId != 0 && s.VisibleEnd > now;
        var node = new JsonObject { ["toy_spot_no"] = s.SpotNo, ["friend_id"] = staying ? s.FriendId : 0 };
        if (!staying) return node;
        node["friend_motion_kind_id"] = s.MotionKind;
        node["friend_motion_extend_id"] = s.MotionExtendId;
        node["friend_motion_direction"] = s.FacesRight ? "right" : "left";
        // Time left, not an end time; the staying check keeps it above zero: end 1000 at now 940
        // gives 60.
        node["visible_end_last_sec"] = s.VisibleEnd - now;
        node["navigation_friend_bodys"] = FriendGuideLines.For(masters, s.FriendId, toyId);
        if (s.TensionUp) node["tension_up"] = true;
        return node;
    }
}
