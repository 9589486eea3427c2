namespace Master;

/// <summary>One row of the "friend_talk_friends" table: one friend taking part in one conversation.</summary>
public class FriendTalkFriendEntity
{
    public int friend_talk_id;
    public int friend_id;
}
