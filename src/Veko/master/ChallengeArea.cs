namespace Master;

/// <summary>The area challenges. Table "challenge_areas".</summary>
public class ChallengeArea : Holder<ChallengeAreaEntity>
{
    public const string TableName = "challenge_areas";
    public const string TagName = "エリア";
    public const string NoComment = "comment なし";

    /// <summary>Every row in table order (empty before the first load).</summary>
    public static new IReadOnlyList<ChallengeAreaEntity> List => Rows;

    public static List<ChallengeAreaEntity> PublishedListAllGenerations => Select(r => r.IsPublished());

    /// <summary>The published rows whose area belongs to the generation; a row whose area is unknown does not match.</summary>
    public static List<ChallengeAreaEntity> PublishedList(int generation_id) =>
        Select(r => r.IsPublished() && Area.GetById(r.area_id) is { } area && area.generation_id == generation_id);

    /// <summary>Every row of the area, published or not.</summary>
    public static List<ChallengeAreaEntity> GetByAreaId(long id) => Select(r => r.area_id == id);

    public override ChallengeAreaEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            area_id = RecordReader.Int(record, "area_id"),
            area_rest_count = RecordReader.Int(record, "area_rest_count"),
            visible_challenge_area_id = RecordReader.Int(record, "visible_challenge_area_id"),
            comment = RecordReader.Text(record, "comment", defaultValue: NoComment),
            take_coin = RecordReader.Int(record, "take_coin"),
            take_pkpk = RecordReader.Int(record, "take_pkpk"),
            take_toy_id = RecordReader.Int(record, "take_toy_id"),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id"),
            publish = RecordReader.Bool(record, "publish"),
            publish_start = RecordReader.Long(record, "publish_start"),
            tag_name = TagName,
            tag_bgcolor = RecordReader.Text(record, "tag_bgcolor"),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
        };
}
