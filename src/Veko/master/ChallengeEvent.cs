namespace Master;

/// <summary>The event challenges. Table "challenge_events".</summary>
public class ChallengeEvent : Holder<ChallengeEventEntity>
{
    public const string TableName = "challenge_events";

    /// <summary>Every row in table order (empty before the first load).</summary>
    public static new IReadOnlyList<ChallengeEventEntity> List => Rows;

    public override ChallengeEventEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            comment = RecordReader.Text(record, "comment"),
            take_pkpk = RecordReader.Int(record, "take_pkpk"),
            take_pkpk_free = RecordReader.Int(record, "take_pkpk_free"),
            take_pkpk_paid = RecordReader.Int(record, "take_pkpk_paid"),
            take_coin = RecordReader.Int(record, "take_coin"),
            take_wood = RecordReader.Int(record, "take_wood"),
            take_cloth = RecordReader.Int(record, "take_cloth"),
            take_stone = RecordReader.Int(record, "take_stone"),
            take_gum = RecordReader.Int(record, "take_gum"),
            take_iron = RecordReader.Int(record, "take_iron"),
            take_toy_id = RecordReader.Long(record, "take_toy_id"),
            take_toy_count = RecordReader.Long(record, "take_toy_count"),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id"),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
        };
}
