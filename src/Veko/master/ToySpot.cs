/*
 * Keeps one row per spot record, built by Converter during a load and shared by the static
 * lookups. GetByToyId gives a new list, empty for an unknown toy, and GetByPK gives a single row
 * or null.
 */
namespace Master;

/// <summary>The friend spots of each toy. Table "toy_spots".</summary>
public class ToySpot : Holder<ToySpotEntity>
{
    public const string TableName = "toy_spots";

    /// <summary>The toy's spots ordered by spot number (stable).</summary>
    public static List<ToySpotEntity> GetByToyId(int toyId) =>
        Select(r => r.toy_id == toyId).OrderBy(r => r.toy_spot_no).ToList();

    /// <summary>
    /// Loading does not reject duplicate pairs, so the first in stored order wins.
    /// </summary>
    public static ToySpotEntity? GetByPK(int toyId, int spotNo) =>
        Rows.FirstOrDefault(r => r.toy_id == toyId && r.toy_spot_no == spotNo);

    /// <summary>
    /// Flags are parsed from text, so true or "false" converts, but a number such as 1 throws and
    /// the whole load is dropped.
    /// </summary>
    public override ToySpotEntity Converter(Dictionary<string, object?> record) => new()
        {
            toy_id = RecordReader.Int(record, "toy_id", required: true),
            toy_spot_no = RecordReader.Int(record, "toy_spot_no", required: true),
            motion_direction_left = RecordReader.Bool(record, "motion_direction_left", required: true),
            motion_direction_right = RecordReader.Bool(record, "motion_direction_right", required: true),
            shadow_friend = RecordReader.Bool(record, "shadow_friend", required: true),
            shadow_toy = RecordReader.Bool(record, "shadow_toy", required: true),
            water = RecordReader.Bool(record, "water", required: true),
            walking = RecordReader.Bool(record, "walking", required: true),
            animator_params = RecordReader.Text(record, "animator_params", required: true),
        };
}
