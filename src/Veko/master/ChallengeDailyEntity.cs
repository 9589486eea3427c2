namespace Master;

/// <summary>One row of the "challenge_dailys" table.</summary>
public class ChallengeDailyEntity
{
    public int id;
    public string comment = "";
    public int friend_navigation_count;
    public int take_coin;
    public int take_pkpk;
    public int take_wood;
    public int take_cloth;
    public int take_stone;
    public int take_gum;
    public int take_iron;
    public int take_toy_id;
    public int take_friend_talk_id;
    public bool publish;
    public long publish_start;
    public long publish_end;
    public int take_attraction_coin;
    public int take_attraction_ticket;
}
