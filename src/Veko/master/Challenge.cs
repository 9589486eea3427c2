namespace Master;

/// <summary>The general challenges. Table "challenges".</summary>
public class Challenge : Holder<ChallengeEntity>
{
    public const string TableName = "challenges";

    /// <summary>The first row with that id, whatever its periods.</summary>
    public static ChallengeEntity? GetById(int id) => Rows.FirstOrDefault(r => r.id == id);

    public override ChallengeEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            comment = RecordReader.Text(record, "comment", defaultValue: RecordReader.Backspace),
            take_coin = RecordReader.Int(record, "take_coin"),
            take_pkpk_free = RecordReader.Int(record, "take_pkpk_free"),
            take_toy_id = RecordReader.Long(record, "take_toy_id"),
            take_toy_count = RecordReader.Long(record, "take_toy_count"),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id"),
            take_wood = RecordReader.Int(record, "take_wood"),
            take_cloth = RecordReader.Int(record, "take_cloth"),
            take_stone = RecordReader.Int(record, "take_stone"),
            take_gum = RecordReader.Int(record, "take_gum"),
            take_iron = RecordReader.Int(record, "take_iron"),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
        };
}
