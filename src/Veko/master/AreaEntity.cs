namespace Master;

/// <summary>One row of the "areas" table.</summary>
public class AreaEntity
{
    public int id;
    public int generation_id;
    public string code = "";
    public string name = "";
    public string label = "";
    public bool publish;
    public long publish_start;
}
