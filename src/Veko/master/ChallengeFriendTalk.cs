namespace Master;

/// <summary>The conversation challenges. Table "challenge_friend_talks".</summary>
public class ChallengeFriendTalk : Holder<ChallengeFriendTalkEntity>
{
    public const string TableName = "challenge_friend_talks";

    /// <summary>A new list of the rows whose flag is set and whose start is before now, in table order.</summary>
    public static IReadOnlyList<ChallengeFriendTalkEntity> PublishedList
    {
        get
        {
            long now = ServerClock.Now();
            return Rows.Where(r => r.publish && r.publish_start < now).ToList().AsReadOnly();
        }
    }

    public override ChallengeFriendTalkEntity Converter(Dictionary<string, object?> record) => new()
        {
            friend_talk_id = RecordReader.Int(record, "friend_talk_id"),
            hint = RecordReader.Text(record, "hint"),
            take_coin = RecordReader.Int(record, "take_coin"),
            take_pkpk = RecordReader.Int(record, "take_pkpk"),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
            publish = RecordReader.Bool(record, "publish"),
            publish_start = RecordReader.Long(record, "publish_start"),
        };
}
