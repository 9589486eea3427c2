namespace Master;

/// <summary>One row of the "redlist_categorys" table: a sub-category of a status.</summary>
public class RedlistCategoryEntity
{
    public string redlist_code = "";
    public string subcode = "";
    public int redlist_sort;
    public string name = "";
}
