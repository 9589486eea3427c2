namespace Master;

/// <summary>One row of the "challenge_friend_talks" table: a conversation-unlocking challenge.</summary>
public class ChallengeFriendTalkEntity
{
    /// <summary>The conversation the challenge unlocks.</summary>
    public int friend_talk_id;
    public string title = "";
    public string hint = "";
    public int area_id;
    public int friend_count;
    public int take_coin;
    public int take_pkpk;
    public int take_wood;
    public int take_cloth;
    public int take_stone;
    public int take_gum;
    public int take_iron;
    public bool publish;
    public long publish_start;
    public int take_attraction_coin;
    public int take_attraction_ticket;

    /// <summary>The conversation itself is the talk reward; the list and the completion show no materials for it.</summary>
    public ChallengeRewards Rewards => new(take_coin, take_pkpk, 0, 0, 0, 0, 0,
        0, 0, friend_talk_id, take_attraction_coin, take_attraction_ticket);
}
