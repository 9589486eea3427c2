/*
 * Loads the friend groups and finds one by id; the member ids are longs, although FriendEntity.id
 * is an int.
 */
namespace Master;

/// <summary>Named groups of friends used by challenges. Table "friend_groups".</summary>
public class FriendGroup : Holder<FriendGroupEntity>
{
    public const string TableName = "friend_groups";

    /// <summary>
    /// Gives the first match in stored order, or null when no group has the id.
    /// </summary>
    public static FriendGroupEntity? GetById(int id) => Rows.FirstOrDefault(r => r.id == id);

    public override FriendGroupEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id"),
            name = RecordReader.Text(record, "name"),
            friend_ids = RecordReader.LongList(record, "friend_ids"),
        };
}
