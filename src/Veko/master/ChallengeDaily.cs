namespace Master;

/// <summary>The daily challenges. Table "challenge_dailys".</summary>
public class ChallengeDaily : Holder<ChallengeDailyEntity>
{
    public const string TableName = "challenge_dailys";

    /// <summary>Every row in table order (empty before the first load).</summary>
    public static new IReadOnlyList<ChallengeDailyEntity> List => Rows;

    public override ChallengeDailyEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            comment = RecordReader.Text(record, "comment"),
            take_coin = RecordReader.Int(record, "take_coin"),
            take_pkpk = RecordReader.Int(record, "take_pkpk"),
            take_wood = RecordReader.Int(record, "take_wood"),
            take_cloth = RecordReader.Int(record, "take_cloth"),
            take_stone = RecordReader.Int(record, "take_stone"),
            take_gum = RecordReader.Int(record, "take_gum"),
            take_iron = RecordReader.Int(record, "take_iron"),
            take_toy_id = RecordReader.Int(record, "take_toy_id"),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id"),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
        };
}
