namespace Master;

/// <summary>One row of the "inventorys" table: an inventory kind with its cap and recovery.</summary>
public class InventoryEntity
{
    /// <summary>An <see cref="InventoryID"/>.</summary>
    public int id;
    public string code = "";
    public string name = "";
    /// <summary>Cap of the holding.</summary>
    public long max_count;
    /// <summary>Largest value displayed.</summary>
    public long max_display;
    /// <summary>Automatic recovery runs while the holding is below this count.</summary>
    public long recover_max;
    public long recover_minute;
}
