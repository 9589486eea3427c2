namespace Master;

/// <summary>One row of the "friend_levelups" table.</summary>
public class FriendLevelupEntity
{
    public int level;
    public int exp;
}
