namespace Master;

/// <summary>One row of the "challenge_events" table.</summary>
public class ChallengeEventEntity
{
    public int id;
    public int sort;
    public string comment = "";
    public string hint = "";
    public int icon_friend_id;
    public int visible_challenge_event_id;
    public bool attention;
    /// <summary>Key challenge_event_tag_id.</summary>
    public int tag_id;
    public string tag_name = "";
    public string tag_bgcolor = "";
    /// <summary>A <see cref="ChallengeEventType"/> (1 to 4), else 0. Key challenge_event_type_id.</summary>
    public int challenge_event_type;
    public int friend_id;
    public int friend_group_id;
    public int area_id;
    public int count;
    public bool reward;
    public long publish_start;
    public long publish_end;
    public long challenge_start;
    public long challenge_end;
    public int take_pkpk;
    public int take_pkpk_free;
    public int take_pkpk_paid;
    public int take_coin;
    public int take_wood;
    public int take_cloth;
    public int take_stone;
    public int take_gum;
    public int take_iron;
    public long take_toy_id;
    public long take_toy_count;
    public int take_friend_talk_id;
    public int take_attraction_coin;
    public int take_attraction_ticket;
}
