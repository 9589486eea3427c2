namespace Master;

/// <summary>One row of the "friends" table.</summary>
public class FriendEntity
{
    public int id;
    public int generation_id;
    public int book_level_bronze;
    public int book_level_silver;
    public int book_level_gold;
}
