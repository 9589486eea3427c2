namespace Master;

/// <summary>One row of the "friend_motion_extends" table: an extra motion a friend can learn.</summary>
public class FriendMotionExtendEntity
{
    public int id;
    public int friend_id;
    public int friend_motion_kind_id;
    public string name = "";
    public bool toy_visible;
}
