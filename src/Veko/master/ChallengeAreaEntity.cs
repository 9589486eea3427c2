namespace Master;

/// <summary>One row of the "challenge_areas" table: an area-restoring challenge.</summary>
public class ChallengeAreaEntity
{
    public int id;
    public int area_id;
    public int area_rest_count;
    public int visible_challenge_area_id;
    public string comment = "";
    public int take_coin;
    public int take_pkpk;
    public int take_toy_id;
    public int take_friend_talk_id;
    public bool publish;
    public long publish_start;
    /// <summary>Always <see cref="ChallengeArea.TagName"/>; not read from the record.</summary>
    public string tag_name = "";
    public string tag_bgcolor = "";
    public int take_attraction_coin;
    public int take_attraction_ticket;

    public ChallengeRewards Rewards => new(take_coin, take_pkpk, 0, 0, 0, 0, 0,
        take_toy_id, ChallengeRewards.OneToy(take_toy_id), take_friend_talk_id, take_attraction_coin, take_attraction_ticket);
}
