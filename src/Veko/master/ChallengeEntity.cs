namespace Master;

/// <summary>One row of the "challenges" table.</summary>
public class ChallengeEntity
{
    public int id;
    public string comment = "";
    public int take_coin;
    public int take_pkpk_free;
    public long take_toy_id;
    public long take_toy_count;
    public int take_friend_talk_id;
    public int take_wood;
    public int take_cloth;
    public int take_stone;
    public int take_gum;
    public int take_iron;
    public int take_attraction_coin;
    public int take_attraction_ticket;
}
