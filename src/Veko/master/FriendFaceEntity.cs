namespace Master;

/// <summary>One row of the "friend_faces" table: the face parts a friend shows in one face kind.</summary>
public class FriendFaceEntity
{
    public int friend_id;
    public int friend_face_kind_id;
    public int brow_no;
    public int eye_no;
    public int mouth_no;
}
