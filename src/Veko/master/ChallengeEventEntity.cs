/*
 * Carries one event challenge as ChallengeEvent.Converter fills it, with the reward amounts in its
 * base class.
 */
namespace Master;

/// <summary>One row of the "challenge_events" table.</summary>
public class ChallengeEventEntity : ChallengeRewardRow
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
    /// <summary>
    /// Hexadecimal digits without "#". After Converter it is not empty, as DefaultTagColor replaces
    /// empty text.
    /// </summary>
    public string tag_bgcolor = "";
    /// <summary>A <see cref="ChallengeEventType"/> (1 to 4), else 0. Key challenge_event_type_id.</summary>
    public int challenge_event_type;
    public int friend_id;
    public int friend_group_id;
    public int area_id;
    public int count;
    /// <summary>
    /// A flag only; the amounts to pay come from ReadRewards.
    /// </summary>
    public bool reward;
    public long publish_start;
    public long publish_end;
    public long challenge_start;
    public long challenge_end;
}
