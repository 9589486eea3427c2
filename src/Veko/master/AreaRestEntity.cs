namespace Master;

/// <summary>One row of the "area_rests" table: one rest spot of an area.</summary>
public class AreaRestEntity
{
    public int area_id;
    public int rest_no;
    public string rest_type = "";
    public string first_limitable = "";
    public int unlimit_friend_appeared;
}
