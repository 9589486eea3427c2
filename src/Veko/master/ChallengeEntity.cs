namespace Master;

/// <summary>One row of the "challenges" table: a general challenge.</summary>
public class ChallengeEntity : ChallengeRewardRow
{
    public int id;
    public int challenge_tab_id;
    public int challenge_tab_sort;
    public string comment = "";
    public bool attention;
    /// <summary>Shown only once the player has cleared the general challenge with this id (0: always shown).</summary>
    public int visible_challenge_id;
    public int challenge_tag_id;
    public string rotation = "";
    public string tag_name = "";
    /// <summary>Tag colour as hexadecimal digits without "#".</summary>
    public string tag_bgcolor = "";
    public string hint = "";
    public int icon_friend_id;
    public int challenge_type_id;
    public int friend_id;
    public int friend_group_id;
    public int area_id;
    public int count;
    /// <summary>The challenge carries the rewarded-video bonus.</summary>
    public bool reward;
    public long challenge_start;
    /// <summary><see cref="ChallengeEntityExt.EndlessEnd"/> or more: the challenge has no end.</summary>
    public long challenge_end;
    public long publish_start;
    public long publish_end;
    public DateTime challenge_start_datetime;
    public DateTime challenge_end_datetime;
}
