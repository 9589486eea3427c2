namespace Master;

/// <summary>One row of the "gachas" table.</summary>
public class GachaEntity
{
    public int id;
    public bool publish;
    public long publish_start;
    public long publish_end;
}
