namespace Master;

/// <summary>One row of the "friend_talks" table.</summary>
public class FriendTalkEntity
{
    public int id;
}
