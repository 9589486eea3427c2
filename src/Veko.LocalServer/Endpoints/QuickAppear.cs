using System.Text.Json;
using System.Text.Json.Nodes;
using Veko.LocalServer.Routing;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Endpoints;

/// <summary>
/// Forced arrivals ("quick_appear"): the first-run tutorial's first friend, once, while the player's tutorial
/// is open; on a development server any friend, at once on the first free spot of the area's placed toys
/// (rest order, then spot order), or with no friend named the friends drawn for every free spot. Every other ask is refused.
/// </summary>
public static class QuickAppear
{
    public const long StaySeconds = 30 * 60;
    public const long TutorialFriendId = 10001001, TutorialMotionKind = 1;

    public enum Kind { None, Tutorial, Develop }

    /// <summary>The request asks for a forced arrival ("quick_appear" true).</summary>
    public static bool Asked(ApiRequest request) =>
        request.Body["quick_appear"] is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    /// <summary>The game runs its first-run tutorial, from the beginning after each restart, until the player has gained experience.</summary>
    public static bool TutorialUnfinished(PlayerRecord p) => p.Exp == 0;

    /// <summary>A player's tutorial is open until its first friend was asked for or the player has gained experience.</summary>
    public static bool TutorialOpen(PlayerRecord p) => !p.TutorialArrivalGiven && TutorialUnfinished(p);

    /// <summary>
    /// The friend a request may force and how; refuses an ask the server does not honour. A development
    /// ask without a friend ("friend_id" left out) has the friends the area's toys draw arrive at once.
    /// </summary>
    public static (long? FriendId, Kind Kind) Check(ApiRequest request, PlayerRecord player, bool developServer)
    {
        if (!Asked(request)) return (null, Kind.None);
        if (request.Body["friend_id"] is null) return developServer ? (null, Kind.Develop) : throw Refused();
        long friendId = request.RequireLong("friend_id");
        bool fixedMotion = request.Body["friend_motion_kind"] is null || request.RequireLong("friend_motion_kind") == TutorialMotionKind;
        if (friendId == TutorialFriendId && fixedMotion && TutorialOpen(player)) return (friendId, Kind.Tutorial);
        if (friendId == TutorialFriendId && fixedMotion && player.TutorialArrivalGiven && !developServer) throw ArrivalGiven(player);
        if (developServer) return (friendId, Kind.Develop);
        throw Refused();
    }

    public static RequestRejectedException Refused() => new(403, "a forced arrival is not allowed");

    public const string ArrivalGivenText = "はじめてのフレンズは もう来てくれました。";

    /// <summary>The tutorial's friend asked for again: a game rule, told to the player.</summary>
    public static RuleRefusedException ArrivalGiven(PlayerRecord p) => new(p.PlayerId, ArrivalGivenText, "the tutorial's arrival was given already");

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
