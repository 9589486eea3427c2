/*
 * Flattens the different challenge masters into one row shape, so list and filter code can treat
 * them alike. Each constructor sets the kind and id, and all but the ranking one copy the rewards
 * through Take. Event and common rows look up the player's state in DataCache themselves, while
 * the other challenge kinds receive it from the caller. A row is a snapshot: later changes in the
 * cache show only once the row is built again. Rows compare by reference, which matters where they
 * serve as dictionary keys.
 */
using Master;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>One display row of a challenge list: a master row of one kind with the player's state for it.</summary>
public sealed class ChallengeListViewOrder
{
    public enum Type
    {
        Event = 0,
        Daily = 1,
        Friend = 2,
        FriendTalk = 3,
        Area = 4,
        Restore = 5,
        AttractionRanking = 6,
        ChallengeCommon = 7,
    }

    /// <summary>Tag colour of area rows whose master gives none.</summary>
    public const string AreaTagColor = "22802d";

    /// <summary>Tag colour of every restore row.</summary>
    public const string RestoreTagColor = "ac6cc7";

    public Type type;
    /// <summary>
    /// Taken from the master of this row's kind, so it identifies a challenge only together with
    /// type.
    /// </summary>
    public long id;
    public string text = "";
    public string? tag_name;
    public string? tag_bgcolor;
    public bool newable;
    /// <summary>
    /// Filled for event and common rows that have a state record; other rows keep 0.
    /// </summary>
    public long progress;
    public bool complete;
    public bool movieViewed;
    public long pkpk;
    public long coin;
    public long wood, cloth, stone, gum, iron;
    public long toyId;
    public long toyCount;
    /// <summary>
    /// Comes from the rewards. On a FriendTalk row it is separate from id, which holds the talk the
    /// row itself stands for.
    /// </summary>
    public long friend_talk_id;
    public long attraction_coin;
    public long attraction_ticket;
    public string? subTitle;
    public bool movieReward;

    /// <summary>
    /// The parameters hide fields of the same name, so the assignment needs "this." to reach the
    /// fields.
    /// </summary>
    public ChallengeListViewOrder(ChallengeDailyEntity m, bool newable, bool complete, bool movieViewed)
    {
        type = Type.Daily;
        id = m.id;
        text = m.comment;
        Take(m.Rewards);
        (this.newable, this.complete, this.movieViewed) = (newable, complete, movieViewed);
    }

    public ChallengeListViewOrder(ChallengeEventEntity m)
    {
        type = Type.Event;
        id = m.id;
        text = m.comment;
        Take(m.Rewards);
        (tag_name, tag_bgcolor) = (m.tag_name, m.tag_bgcolor);
        newable = !UserChallengeChecker.IsMarkedEvent(id);
        // A player without a record for this event keeps the defaults: progress 0, not complete,
        // movie not viewed.
        if (DataCache.UserChallengeEvents.FirstOrDefault(e => e.challenge_event_id == id) is { } state)
            (progress, complete, movieViewed) = (state.progress_count, state.challenge_clear, state.reward_complete);
    }

    public ChallengeListViewOrder(ChallengeFriendEntity m, bool newable, bool complete)
    {
        type = Type.Friend;
        id = m.id;
        text = m.comment;
        Take(m.Rewards);
        (this.newable, this.complete, movieViewed) = (newable, complete, true);
    }

    public ChallengeListViewOrder(ChallengeFriendTalkEntity m, bool newable, bool complete)
    {
        type = Type.FriendTalk;
        id = m.friend_talk_id;
        text = m.title;
        Take(m.Rewards);
        subTitle = m.hint;
        (this.newable, this.complete, movieViewed) = (newable, complete, true);
    }

    public ChallengeListViewOrder(ChallengeAreaEntity m, bool newable, bool complete)
    {
        type = Type.Area;
        id = m.id;
        text = m.comment;
        Take(m.Rewards);
        // A null or empty master colour falls back to AreaTagColor, so an area row has a colour
        // string in either case.
        tag_bgcolor = string.IsNullOrEmpty(m.tag_bgcolor) ? AreaTagColor : m.tag_bgcolor;
        (this.newable, this.complete, movieViewed) = (newable, complete, true);
    }

    public ChallengeListViewOrder(GenerationLocksEntity m, bool newable, bool complete)
    {
        type = Type.Restore;
        id = m.id;
        text = m.challenge_comment;
        Take(m.Rewards);
        tag_bgcolor = RestoreTagColor;
        (this.newable, this.complete, movieViewed) = (newable, complete, true);
    }

    public ChallengeListViewOrder(ChallengeEntity m)
    {
        type = Type.ChallengeCommon;
        id = m.id;
        text = m.comment;
        Take(m.Rewards);
        (tag_name, tag_bgcolor) = (m.tag_name, m.tag_bgcolor);
        // Set for common rows only; event rows leave it false, and their cells read the reward
        // flag from the event master.
        movieReward = m.reward;
        newable = !UserChallengeChecker.IsMarkedChallenge(id);
        if (DataCache.UserChallenges.FirstOrDefault(c => c.challenge_id == id) is { } state)
            (progress, complete, movieViewed) = (state.progress_count, state.challenge_clear, state.reward_complete);
    }

    /// <summary>A row of an attraction ranking: kind and id only.</summary>
    public ChallengeListViewOrder(AttractionRankingEntity m)
    {
        type = Type.AttractionRanking;
        id = m.id;
    }

    private void Take(ChallengeRewards r)
    {
        (pkpk, coin, toyId, toyCount, friend_talk_id, attraction_coin, attraction_ticket) =
            (r.Pkpk, r.Coin, r.ToyId, r.ToyCount, r.FriendTalkId, r.AttractionCoin, r.AttractionTicket);
        (wood, cloth, stone, gum, iron) = (r.Wood, r.Cloth, r.Stone, r.Gum, r.Iron);
    }
}
