/*
 * Loads the friend records, keeps them sorted and answers lookups by id or publication. Converter
 * makes each row, then Initialize orders the rows and stores them for GetById and PublishedList to
 * read. GetById ignores publication, so a caller that needs a published friend must also check
 * IsPublished. FriendTalk.InitializeFriendMapping walks this table, so load it before building
 * that map.
 */
namespace Master;

/// <summary>The friends, stored by sort ascending (equal sorts keep the server's order). Table "friends".</summary>
public class Friend : Holder<FriendEntity>
{
    public const string TableName = "friends";

    /// <summary>The first row with that id, published or not.</summary>
    public static FriendEntity? GetById(long id) => Rows.FirstOrDefault(r => r.id == id);

    /// <summary>The published rows, in sort order.</summary>
    public static List<FriendEntity> PublishedList => Select(r => r.IsPublished());

    /// <summary>
    /// OrderBy is a stable sort into a new sequence, so the caller's list keeps its order. Rows A,
    /// B, C with sorts 20, 10, 10 are stored as B, C, A.
    /// </summary>
    public override void Initialize(List<FriendEntity> list) => Store(list.OrderBy(r => r.sort).ToList());

    /// <summary>
    /// The three book levels come from keys named medal_level_, unlike the other fields, whose keys
    /// match their names.
    /// </summary>
    public override FriendEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            categoryid = RecordReader.Int(record, "categoryid"),
            characterid = RecordReader.Int(record, "characterid"),
            variationid = RecordReader.Int(record, "variationid"),
            sort = RecordReader.Int(record, "sort"),
            variation = RecordReader.Text(record, "variation"),
            generation_id = RecordReader.Int(record, "generation_id"),
            name = RecordReader.Text(record, "name"),
            name_en = RecordReader.Text(record, "name_en"),
            name_scientific = RecordReader.Text(record, "name_scientific"),
            redlist_code = RecordReader.Text(record, "redlist_code"),
            redlist_category_subcode = RecordReader.Text(record, "redlist_category_subcode"),
            taxonomy = RecordReader.Text(record, "taxonomy"),
            intro = RecordReader.Text(record, "intro"),
            first_comment = RecordReader.Text(record, "first_comment"),
            activity_time = RecordReader.Text(record, "activity_time"),
            bonus_time = RecordReader.Text(record, "bonus_time"),
            book_level_bronze = RecordReader.Int(record, "medal_level_bronze"),
            book_level_silver = RecordReader.Int(record, "medal_level_silver"),
            book_level_gold = RecordReader.Int(record, "medal_level_gold"),
            friend_appear_take_no = RecordReader.Int(record, "friend_appear_take_no"),
            publish = RecordReader.Bool(record, "publish"),
            publish_start = RecordReader.Long(record, "publish_start"),
        };
}
