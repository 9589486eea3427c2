namespace Master;

/// <summary>One row of the "friend_talks" table: a conversation scene.</summary>
public class FriendTalkEntity
{
    public int id;
    /// <summary>The scenario label the conversation scene plays.</summary>
    public string code = "";
    /// <summary>Number shown in the archive.</summary>
    public int no;
    public int area_id;
    public string title = "";
    public int friend_count;
    public bool publish;
    public long publish_start;
}
