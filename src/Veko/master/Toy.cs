/*
 * Holds the toy rows that Initialize builds by passing each record to Converter; the shared list
 * is swapped only after the whole batch has converted. Lookup by id ignores publication, while
 * PublishedList applies the flag and start time. Rows stay in the order received, whatever their
 * sort values.
 */
namespace Master;

/// <summary>The toys, in the server's order. Table "toys".</summary>
public class Toy : Holder<ToyEntity>
{
    public const string TableName = "toys";

    /// <summary>The first row with that id, published or not.</summary>
    public static ToyEntity? GetById(long id) => Rows.FirstOrDefault(r => r.id == id);

    /// <summary>
    /// Filtered anew on each read, because a toy appears once the server clock passes its
    /// publish_start; a start equal to now is still left out.
    /// </summary>
    public static List<ToyEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>
    /// No key is required: a missing number gives 0 and a missing publish gives false, which keeps
    /// the toy out of PublishedList. A key that is present but null or unparsable still throws.
    /// </summary>
    public override ToyEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            sort = RecordReader.Int(record, "sort"),
            name = RecordReader.Text(record, "name"),
            intro = RecordReader.Text(record, "intro"),
            rest_type = RecordReader.Text(record, "rest_type"),
            rarity = RecordReader.Int(record, "rarity"),
            friend_motion_extend_percent = RecordReader.Int(record, "friend_motion_extend_percent"),
            friend_motion_extend_percent_area_match = RecordReader.Int(record, "friend_motion_extend_percent_area_match"),
            bonus_area_id = RecordReader.Int(record, "bonus_area_id"),
            unlimit_wood = RecordReader.Int(record, "unlimit_wood"),
            unlimit_cloth = RecordReader.Int(record, "unlimit_cloth"),
            unlimit_stone = RecordReader.Int(record, "unlimit_stone"),
            unlimit_gum = RecordReader.Int(record, "unlimit_gum"),
            unlimit_iron = RecordReader.Int(record, "unlimit_iron"),
            unlimit_attraction_coin = RecordReader.Int(record, "unlimit_attraction_coin"),
            barter_wood = RecordReader.Int(record, "barter_wood"),
            barter_cloth = RecordReader.Int(record, "barter_cloth"),
            barter_stone = RecordReader.Int(record, "barter_stone"),
            barter_gum = RecordReader.Int(record, "barter_gum"),
            barter_iron = RecordReader.Int(record, "barter_iron"),
            barter_attraction_coin = RecordReader.Int(record, "barter_attraction_coin"),
            publish = RecordReader.Bool(record, "publish"),
            publish_start = RecordReader.Long(record, "publish_start"),
        };
}
