/*
 * Holds the daily challenges and gives them whole, by id or limited to those now published.
 * Converter turns each record into a row, and ChallengeDailyExt supplies the publication test.
 * That test runs on every access to PublishedList, so the list follows the clock without a reload.
 */
namespace Master;

/// <summary>The daily challenges. Table "challenge_dailys".</summary>
public class ChallengeDaily : Holder<ChallengeDailyEntity>
{
    public const string TableName = "challenge_dailys";

    /// <summary>Every row in table order (empty before the first load).</summary>
    public static new IReadOnlyList<ChallengeDailyEntity> List => Rows;

    /// <summary>
    /// Ignores the publish flag and period, so an id kept from earlier still finds its row after
    /// publication ends; null when the id is unknown.
    /// </summary>
    public static ChallengeDailyEntity? GetById(int id) => Rows.FirstOrDefault(r => r.id == id);

    /// <summary>publish true and start &lt; now &lt; end.</summary>
    public static List<ChallengeDailyEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>
    /// The two attraction amounts are the only keys read without the required mark. Keep that
    /// difference when adding keys, since a required key makes a demand on every record of the
    /// table.
    /// </summary>
    public override ChallengeDailyEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id", required: true),
            comment = RecordReader.Text(record, "comment", required: true),
            friend_navigation_count = RecordReader.Int(record, "friend_navigation_count", required: true),
            take_coin = RecordReader.Int(record, "take_coin", required: true),
            take_pkpk = RecordReader.Int(record, "take_pkpk", required: true),
            take_wood = RecordReader.Int(record, "take_wood", required: true),
            take_cloth = RecordReader.Int(record, "take_cloth", required: true),
            take_stone = RecordReader.Int(record, "take_stone", required: true),
            take_gum = RecordReader.Int(record, "take_gum", required: true),
            take_iron = RecordReader.Int(record, "take_iron", required: true),
            take_toy_id = RecordReader.Int(record, "take_toy_id", required: true),
            take_friend_talk_id = RecordReader.Int(record, "take_friend_talk_id", required: true),
            publish = RecordReader.Bool(record, "publish", required: true),
            publish_start = RecordReader.Long(record, "publish_start", required: true),
            publish_end = RecordReader.Long(record, "publish_end", required: true),
            take_attraction_coin = RecordReader.Int(record, "take_attraction_coin"),
            take_attraction_ticket = RecordReader.Int(record, "take_attraction_ticket"),
        };
}
