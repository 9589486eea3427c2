namespace Master;

/// <summary>The area challenges. Table "challenge_areas".</summary>
public class ChallengeArea : Holder<ChallengeAreaEntity>
{
    public const string TableName = "challenge_areas";

    /// <summary>Every row in table order (empty before the first load).</summary>
    public static new IReadOnlyList<ChallengeAreaEntity> List => Rows;

    public override ChallengeAreaEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            comment = RecordReader.Text(record, "comment"),
            take_coin = RecordReader.Int(record, "take_coin"),
            take_pkpk = RecordReader.Int(record, "take_pkpk"),
            take_toy_id = RecordReader.Int(record, "take_toy_id"),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id"),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
        };
}
