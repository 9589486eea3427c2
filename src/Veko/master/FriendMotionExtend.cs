namespace Master;

/// <summary>The extra motions friends can learn. Table "friend_motion_extends".</summary>
public class FriendMotionExtend : Holder<FriendMotionExtendEntity>
{
    public const string TableName = "friend_motion_extends";

    /// <summary>A friend motion of this kind is an extended motion, named by its extended-motion id.</summary>
    public const long FriendMotionKindId = 100;

    public static FriendMotionExtendEntity? GetById(int id) => Rows.FirstOrDefault(r => r.id == id);

    /// <summary>Every extended motion of the friend, in stored order.</summary>
    public static List<FriendMotionExtendEntity> GetByFriend(int friendId) => Select(r => r.friend_id == friendId);

    public override FriendMotionExtendEntity Converter(Dictionary<string, object?> record) => new()
        {
            id = RecordReader.Int(record, "id", required: true),
            friend_id = RecordReader.Int(record, "friend_id", required: true),
            friend_motion_kind_id = RecordReader.Int(record, "friend_motion_kind_id", required: true),
            name = RecordReader.Text(record, "name", required: true),
            toy_visible = RecordReader.Bool(record, "toy_visible", required: true),
        };
}
