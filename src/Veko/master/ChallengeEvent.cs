/*
 * Holds the event challenges and lists them by publication or by challenge period. Converter
 * builds each row in steps: plain fields first, then the rewards, then the tag colour and the
 * event type, which need checking. The lists filter the stored rows on every access through the
 * row's extension methods.
 */
using Engine;

namespace Master;

/// <summary>The event challenges. Table "challenge_events".</summary>
public class ChallengeEvent : Holder<ChallengeEventEntity>
{
    public const string TableName = "challenge_events";

    /// <summary>Tag colour of a row that names none.</summary>
    public const string DefaultTagColor = "ff7c48";

    /// <summary>Every row in table order (empty before the first load).</summary>
    public static new IReadOnlyList<ChallengeEventEntity> List => Rows;

    /// <summary>
    /// Tests no period; null when no row has the id.
    /// </summary>
    public static ChallengeEventEntity? GetById(int id) => Rows.FirstOrDefault(r => r.id == id);

    public static List<ChallengeEventEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>
    /// Adds no IsPublished test of its own, unlike the list of the same name in Challenge.
    /// </summary>
    public static List<ChallengeEventEntity> ChallengePeriodList => Select(r => r.IsChallengePeriod());

    public static List<ChallengeEventEntity> ChallengeEventPeriodList => Select(r => r.IsChallengeEventPeriod());

    public static List<ChallengeEventEntity> NotChallengePeriodList => Select(r => r.IsNotChallengePeriod());

    public override ChallengeEventEntity Converter(Dictionary<string, object?> record)
    {
        var row = new ChallengeEventEntity
        {
            id = RecordReader.Int(record, "id"),
            sort = RecordReader.Int(record, "sort"),
            comment = RecordReader.Text(record, "comment", defaultValue: RecordReader.Backspace),
            hint = RecordReader.Text(record, "hint"),
            icon_friend_id = RecordReader.Int(record, "icon_friend_id"),
            visible_challenge_event_id = RecordReader.Int(record, "visible_challenge_event_id"),
            attention = RecordReader.Bool(record, "attention"),
            tag_id = RecordReader.Int(record, "challenge_event_tag_id"),
            tag_name = RecordReader.Text(record, "tag_name"),
            tag_bgcolor = RecordReader.Text(record, "tag_bgcolor"),
            friend_id = RecordReader.Int(record, "friend_id"),
            friend_group_id = RecordReader.Int(record, "friend_group_id"),
            area_id = RecordReader.Int(record, "area_id"),
            count = RecordReader.Int(record, "count"),
            reward = RecordReader.Bool(record, "reward"),
            publish_start = RecordReader.Long(record, "publish_start"),
            publish_end = RecordReader.Long(record, "publish_end"),
            challenge_start = RecordReader.Long(record, "challenge_start"),
            challenge_end = RecordReader.Long(record, "challenge_end"),
        };
        // Reads the reward amounts, which the initializer leaves out, into the members inherited
        // from ChallengeRewardRow.
        row.ReadRewards(record);
        // Replaces empty text only; a malformed colour is kept as it is.
        if (row.tag_bgcolor.Length == 0)
            row.tag_bgcolor = DefaultTagColor;
        // Accepts only the range of ChallengeEventType, 1 to 4. A 3 is stored; a 5 is logged and
        // the field stays 0, but the row is still kept. The key test keeps records that lack the
        // key from being logged.
        int type = RecordReader.Int(record, "challenge_event_type_id");
        if (type is >= (int)ChallengeEventType.FriendAppearCount and <= (int)ChallengeEventType.AllFriendAppearCount)
            row.challenge_event_type = type;
        else if (record.ContainsKey("challenge_event_type_id"))
            Log.Info("<color=red>challenge_event_type_id の値（" + type + "）は対象外です。</color>");
        return row;
    }
}
