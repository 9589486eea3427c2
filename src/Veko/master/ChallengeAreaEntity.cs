namespace Master;

/// <summary>One row of the "challenge_areas" table.</summary>
public class ChallengeAreaEntity
{
    public int id;
    public string comment = "";
    public int take_coin;
    public int take_pkpk;
    public int take_toy_id;
    public int take_friend_talk_id;
    public int take_attraction_coin;
    public int take_attraction_ticket;
}
