/*
 * Turns challenge_friends records into typed rows and offers them whole or filtered by
 * publication. Converter builds one row from one record, and both List and PublishedList draw on
 * the rows that Holder keeps.
 */
namespace Master;

/// <summary>The friend challenges. Table "challenge_friends".</summary>
public class ChallengeFriend : Holder<ChallengeFriendEntity>
{
    public const string TableName = "challenge_friends";

    /// <summary>Every row in table order (empty before the first load).</summary>
    public static new IReadOnlyList<ChallengeFriendEntity> List => Rows;

    /// <summary>
    /// The filter runs again on each read, so the result can change between two reads without a
    /// reload; take it once when several steps must agree.
    /// </summary>
    public static List<ChallengeFriendEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>
    /// The two attraction rewards are read without the required mark that the other columns carry,
    /// so keep that difference when adding or moving columns.
    /// </summary>
    public override ChallengeFriendEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id", required: true),
            friend_id = RecordReader.Int(record, "friend_id", required: true),
            friend_min_level = RecordReader.Int(record, "friend_min_level", required: true),
            friend_count = RecordReader.Int(record, "friend_count", required: true),
            visible_challenge_friend_id = RecordReader.Int(record, "visible_challenge_friend_id", required: true),
            comment = RecordReader.Text(record, "comment", required: true),
            take_coin = RecordReader.Int(record, "take_coin", required: true),
            take_pkpk = RecordReader.Int(record, "take_pkpk", required: true),
            take_toy_id = RecordReader.Int(record, "take_toy_id", required: true),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id", required: true),
            publish = RecordReader.Bool(record, "publish", required: true),
            publish_start = RecordReader.Long(record, "publish_start", required: true),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
        };
}
