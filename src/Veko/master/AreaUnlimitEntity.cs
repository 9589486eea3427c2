namespace Master;

/// <summary>One row of the "area_unlimits" table: the coin price of the no-th area unlock.</summary>
public class AreaUnlimitEntity
{
    public int no;
    public int unlimit_coin;
}
