namespace Master;

/// <summary>One row of the "toy_spot_friend_face_kinds" table: a face kind a friend may show on a toy spot.</summary>
public class ToySpotFriendFaceKindEntity
{
    public int toy_id;
    public int toy_spot_no;
    public int friend_face_kind_id;
}
