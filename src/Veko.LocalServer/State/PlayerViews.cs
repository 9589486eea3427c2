/*
 * Turns a player's stored state into the JSON the client reads, as one flat object for the player
 * and separate arrays for conversations, presents, toys and friends. The methods don't call one
 * another and can be used in any order; they share no state and only read what they are given,
 * building new nodes on each call. List order is kept as stored, except that toys are sorted by
 * id. For toys, a null filter means no filtering while an empty one gives an empty array, a held
 * count of 0 is still listed, and a null list of new toys marks none as new.
 */
using System.Text.Json.Nodes;

namespace Veko.LocalServer.State;

/// <summary>The JSON the client reads of a player: the <c>user</c> record.</summary>
public static class PlayerViews
{
    /// <summary>The player's conversations as "user_friend_talks".</summary>
    public static JsonArray FriendTalks(PlayerRecord p) =>
        new(p.FriendTalks.Select(t => (JsonNode)new JsonObject { ["id"] = t.TalkId, ["newable"] = t.Newable, ["created"] = t.Created }).ToArray());

    /// <summary>
    /// The player's present box as "user_presents", oldest first. Free and paid premium currency are
    /// both "take_pkpk" to the client, which shows them alike.
    /// </summary>
    public static JsonArray Presents(PlayerRecord p) =>
        new(p.Presents.Select(x => (JsonNode)new JsonObject
        {
            // The present's field name becomes a JSON key itself, so a paid present of 30 is
            // written as "take_pkpk": 30, and any other field keeps its own name.
            ["id"] = x.Id,
            [x.Field is "take_pkpk_free" or "take_pkpk_paid" ? "take_pkpk" : x.Field] = x.Value,
            ["comment"] = x.Comment,
            ["created"] = x.Created,
        }).ToArray());

    /// <summary>The toys the player holds as "user_toys" (all of them, or those of <paramref name="only"/>).</summary>
    public static JsonArray Toys(PlayerRecord p, IReadOnlyCollection<long>? only = null) =>
        new(p.Toys.Where(t => only is null || only.Contains(t.Key)).OrderBy(t => t.Key)
            .Select(t => (JsonNode)new JsonObject { ["toy_id"] = t.Key, ["count"] = t.Value, ["newable"] = (p.NewToys ?? new()).Contains(t.Key) }).ToArray());

    /// <summary>Friends as "user_friends".</summary>
    public static JsonArray Friends(IEnumerable<PlayerFriend> friends) =>
        new(friends.Select(f => (JsonNode)new JsonObject
        {
            // Toys whose appearance count is 0 are left out of appeared_toy_count, so counts of 3,
            // 0 and 1 give 2.
            ["friend_id"] = f.FriendId,
            ["level"] = f.Level,
            ["exp"] = f.Exp,
            ["newable"] = f.Newable,
            ["total_appeared"] = f.TotalAppeared,
            ["appeared_toy_count"] = f.ToyAppearances.Count(t => t.Value > 0),
            ["appeared_motion_extend_ids"] = new JsonArray(f.MotionExtendIds.Select(id => (JsonNode)id).ToArray()),
        }).ToArray());

    /// <summary>
    /// Materials are read by position, so their order in the array is fixed as wood, cloth, stone,
    /// gum, iron, and an array shorter than five throws here. The pkpk value is computed, not
    /// stored: 20 free and 5 paid give 25, with both parts sent beside it. The push and
    /// push_remote_all_user keys carry the same setting.
    /// </summary>
    public static JsonObject User(PlayerRecord p) => new()
    {
        ["playerid"] = p.PlayerId,
        ["name"] = p.Name,
        ["level"] = p.Level,
        ["exp"] = p.Exp,
        ["last_accessed_area_id"] = p.LastAccessedAreaId,
        ["attraction_ticket"] = p.AttractionTicket,
        ["attraction_ticket_recover_started"] = p.AttractionTicketRecoverStarted,
        ["last_attraction_ticket_ad_used"] = p.LastAttractionTicketAdUsed,
        ["attraction_play_count"] = p.AttractionPlayCount,
        ["attraction_coin"] = p.AttractionCoin,
        ["attraction_hiscore"] = p.AttractionHiscore,
        ["coin"] = p.Coin,
        ["pkpk"] = p.PkpkFree + p.PkpkPaid,
        ["pkpk_free"] = p.PkpkFree,
        ["pkpk_paid"] = p.PkpkPaid,
        ["wood"] = p.Materials[0],
        ["cloth"] = p.Materials[1],
        ["stone"] = p.Materials[2],
        ["gum"] = p.Materials[3],
        ["iron"] = p.Materials[4],
        ["bgm"] = p.Bgm,
        ["se"] = p.Se,
        ["voice"] = p.Voice,
        ["push"] = p.PushRemoteAllUser,
        ["push_remote_all_user"] = p.PushRemoteAllUser,
        ["push_local_tavoman_blue"] = p.PushLocalTavomanBlue,
        ["push_local_tavoman_red"] = p.PushLocalTavomanRed,
        ["last_tavoman_blue_used"] = p.LastTavomanBlueUsed,
        ["last_tavoman_red_used"] = p.LastTavomanRedUsed,
        ["last_tavoman_red_pkpk_used"] = p.LastTavomanRedPkpkUsed,
        ["last_tavoman_red_ad_used"] = p.LastTavomanRedAdUsed,
        ["last_tavoman_blue_used_this_area"] = p.LastTavomanBlueUsedThisArea,
        ["last_tavoman_red_ad_used_this_area"] = p.LastTavomanRedAdUsedThisArea,
        ["last_tavoman_red_pkpk_used_this_area"] = p.LastTavomanRedPkpkUsedThisArea,
        ["device_change_pw"] = p.DeviceChangePw,
        ["device_change_started"] = p.DeviceChangeStarted,
        ["device_change_expire"] = p.DeviceChangeExpire,
    };
}
