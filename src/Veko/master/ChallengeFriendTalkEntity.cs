namespace Master;

/// <summary>One row of the "challenge_friend_talks" table.</summary>
public class ChallengeFriendTalkEntity
{
    public int friend_talk_id;
    public string hint = "";
    public int take_coin;
    public int take_pkpk;
    public int take_attraction_coin;
    public int take_attraction_ticket;
    public bool publish;
    public long publish_start;
}
