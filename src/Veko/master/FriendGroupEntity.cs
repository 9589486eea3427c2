namespace Master;

/// <summary>One row of the "friend_groups" table: a named group of friends.</summary>
public class FriendGroupEntity
{
    public int id;
    public string name = "";
    public List<long> friend_ids = new();
}
