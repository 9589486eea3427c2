namespace Master;

/// <summary>The face kinds allowed on each toy spot. Table "toy_spot_friend_face_kinds".</summary>
public class ToySpotFriendFaceKind : Holder<ToySpotFriendFaceKindEntity>
{
    public const string TableName = "toy_spot_friend_face_kinds";

    /// <summary>The toy's face-kind rows ordered by spot number (stable).</summary>
    public static List<ToySpotFriendFaceKindEntity> GetByToyId(int toyId) =>
        Select(r => r.toy_id == toyId).OrderBy(r => r.toy_spot_no).ToList();

    /// <summary>Every face kind of one spot, in stored order.</summary>
    public static List<ToySpotFriendFaceKindEntity> GetByPK(int toyId, int spotNo) =>
        Select(r => r.toy_id == toyId && r.toy_spot_no == spotNo);

    public override ToySpotFriendFaceKindEntity Converter(Dictionary<string, object?> record) => new()
        {
            toy_id = RecordReader.Int(record, "toy_id", required: true),
            toy_spot_no = RecordReader.Int(record, "toy_spot_no", required: true),
            friend_face_kind_id = RecordReader.Int(record, "friend_face_kind_id", required: true),
        };
}
