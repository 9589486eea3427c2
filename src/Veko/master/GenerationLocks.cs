namespace Master;

/// <summary>The generation locks. Table "generation_locks".</summary>
public class GenerationLocks : Holder<GenerationLocksEntity>
{
    public const string TableName = "generation_locks";

    /// <summary>A new list of the rows whose start is at or before now, in table order.</summary>
    public static IReadOnlyList<GenerationLocksEntity> PublishedList
    {
        get
        {
            long now = ServerClock.Now();
            return Rows.Where(r => r.publish_start <= now).ToList().AsReadOnly();
        }
    }

    public override GenerationLocksEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            challenge_comment = RecordReader.Text(record, "challenge_comment"),
            take_pkpk_free = RecordReader.Int(record, "take_pkpk_free"),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id"),
            publish_start = RecordReader.Long(record, "publish_start"),
        };
}
