namespace Master;

/// <summary>One row of the "inventorys" table.</summary>
public class InventoryEntity
{
    public int id;
    public long max_count;
    public long recover_minute;
}
