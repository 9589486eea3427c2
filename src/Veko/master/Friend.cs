namespace Master;

/// <summary>The friends. Table "friends".</summary>
public class Friend : Holder<FriendEntity>
{
    public const string TableName = "friends";

    /// <summary>The row with that id whatever its publish state, or none.</summary>
    public static FriendEntity? GetById(long id) => Rows.FirstOrDefault(r => r.id == id);

    public override FriendEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            generation_id = RecordReader.Int(record, "generation_id"),
            book_level_bronze = RecordReader.Int(record, "book_level_bronze"),
            book_level_silver = RecordReader.Int(record, "book_level_silver"),
            book_level_gold = RecordReader.Int(record, "book_level_gold"),
        };
}
