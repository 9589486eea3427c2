namespace Master;

/// <summary>One row of the "gachas" table: one toy printer line.</summary>
public class GachaEntity
{
    public int id;
    public string name = "";
    /// <summary>Key gacha_design_id.</summary>
    public int design_id;
    /// <summary>Key gacha_design_code.</summary>
    public string design_code = "";
    /// <summary>An <see cref="InventoryID"/>: what one print costs.</summary>
    public int inventory_id;
    /// <summary>How many of it one print costs.</summary>
    public int inventory_count;
    public int news_id;
    public string news_url = "";
    public bool publish;
    public long publish_start;
    public long publish_end;
}
