namespace Master;

/// <summary>The friends' face parts per face kind. Table "friend_faces".</summary>
public class FriendFace : Holder<FriendFaceEntity>
{
    public const string TableName = "friend_faces";

    /// <summary>Every face row of the friend, in stored order.</summary>
    public static List<FriendFaceEntity> GetByFriend(int id) => Select(r => r.friend_id == id);

    public override FriendFaceEntity Converter(Dictionary<string, object?> record) => new()
        {
            friend_id = RecordReader.Int(record, "friend_id", required: true),
            friend_face_kind_id = RecordReader.Int(record, "friend_face_kind_id", required: true),
            brow_no = RecordReader.Int(record, "brow_no", required: true),
            eye_no = RecordReader.Int(record, "eye_no", required: true),
            mouth_no = RecordReader.Int(record, "mouth_no", required: true),
        };
}
