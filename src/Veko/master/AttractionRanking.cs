/*
 * Keeps the ranking events and finds the open one, the published ones or one by id. Converter
 * builds the rows, and the queries filter them on each call, so periods are tested at the time of
 * asking and not at load.
 */
namespace Master;

/// <summary>The attraction's ranking events. Table "attraction_rankings".</summary>
public class AttractionRanking : Holder<AttractionRankingEntity>
{
    public const string TableName = "attraction_rankings";

    /// <summary>The first ranking, in stored order, that is open now; none when no ranking is open.</summary>
    public static AttractionRankingEntity? Current => Rows.FirstOrDefault(r => r.IsOpen());

    /// <summary>
    /// Tests neither period, so a closed or unpublished ranking is found too; null when no row has
    /// the id.
    /// </summary>
    public static AttractionRankingEntity? GetById(long id) => Rows.FirstOrDefault(r => r.id == id);

    /// <summary>
    /// Publication and ranking periods are separate, so a row listed here may fail IsOpen.
    /// </summary>
    public static List<AttractionRankingEntity> PublishedList => Select(r => r.IsPublished());

    public override AttractionRankingEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Long(record, "id", required: true),
            name = RecordReader.Text(record, "name", required: true),
            friend_group_id = RecordReader.Long(record, "friend_group_id", required: true),
            min_ranking = RecordReader.Long(record, "min_ranking", required: true),
            min_rank = RecordReader.Text(record, "min_rank", required: true),
            publish_start = RecordReader.Long(record, "publish_start", required: true),
            publish_end = RecordReader.Long(record, "publish_end", required: true),
            ranking_start = RecordReader.Long(record, "ranking_start", required: true),
            ranking_end = RecordReader.Long(record, "ranking_end", required: true),
        };
}
