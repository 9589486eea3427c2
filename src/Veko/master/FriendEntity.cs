namespace Master;

/// <summary>One row of the "friends" table.</summary>
public class FriendEntity
{
    public int id;
    /// <summary>2 = special friend.</summary>
    public int categoryid;
    public int characterid;
    public int variationid;
    public int sort;
    public string variation = "";
    public int generation_id;
    public string name = "";
    public string name_en = "";
    public string name_scientific = "";
    public string redlist_code = "";
    public string redlist_category_subcode = "";
    public string taxonomy = "";
    public string intro = "";
    public string first_comment = "";
    public string activity_time = "";
    public string bonus_time = "";
    /// <summary>Friend level that earns the bronze book medal (key medal_level_bronze).</summary>
    public int book_level_bronze;
    public int book_level_silver;
    public int book_level_gold;
    public int friend_appear_take_no;
    public bool publish;
    public long publish_start;
}
