using System.Text.Json.Nodes;
using Veko.LocalServer.State;

namespace Veko.LocalServer.Challenges;

/// <summary>
/// What one cleared challenge pays, read from its master row by the columns the client shows for its
/// kind: event, general and generation-lock rows pay "take_pkpk_free", the others "take_pkpk";
/// materials only for event, daily and general rows; a conversation row unlocks its own conversation.
/// </summary>
public sealed record ChallengeReward(long Coin, long Pkpk, long ToyId, long ToyCount, long FriendTalkId, long[] Materials,
    long AttractionCoin, long AttractionTicket)
{
    private static readonly string[] MaterialFields = ["take_wood", "take_cloth", "take_stone", "take_gum", "take_iron"];

    /// <summary>The reward of a challenge of event kind <paramref name="kind"/> from its row.</summary>
    public static ChallengeReward From(string kind, JsonObject row)
    {
        long L(string key) => Math.Max(0, MasterRows.Long(row, key));
        long[] materials = kind is ChallengeTracker.EventClear or ChallengeTracker.DailyClear or ChallengeTracker.CommonClear
            ? MaterialFields.Select(L).ToArray()
            : new long[5];
        return kind switch
        {
            ChallengeTracker.FriendTalkClear =>
                new(L("take_coin"), L("take_pkpk"), 0, 0, L("friend_talk_id"), materials, L("take_attraction_coin"), L("take_attraction_ticket")),
            ChallengeTracker.RestoreClear => new(0, L("take_pkpk_free"), 0, 0, L("take_friend_talk_id"), materials, 0, 0),
            ChallengeTracker.EventClear or ChallengeTracker.CommonClear =>
                new(L("take_coin"), L("take_pkpk_free"), L("take_toy_id"), L("take_toy_count"), L("take_friend_talk_id"), materials,
                    L("take_attraction_coin"), L("take_attraction_ticket")),
            _ => new(L("take_coin"), L("take_pkpk"), L("take_toy_id"), L("take_toy_id") > 0 ? 1 : 0, L("take_friend_talk_id"), materials,
                L("take_attraction_coin"), L("take_attraction_ticket")),
        };
    }

    /// <summary>Pays the reward into the player's holdings, noting each balance on <paramref name="change"/>; true when a toy count changed.</summary>
    public bool PayTo(PlayerRecord p, Holdings holdings, HoldingChange change)
    {
        holdings.Coin(p, Coin, change);
        holdings.PkpkFree(p, Pkpk, change);
        holdings.Materials(p, Materials, change);
        holdings.AttractionCoin(p, AttractionCoin, change);
        holdings.AttractionTicket(p, AttractionTicket);
        bool toy = ToyId > 0 && holdings.Toy(p, ToyId, ToyCount, change);
        holdings.FriendTalk(p, FriendTalkId, change.Created);
        return toy;
    }
}
