namespace Master;

/// <summary>One row of the "generations" table.</summary>
public class GenerationsEntity
{
    public int id;
    public string code = "";
    public string name = "";
    public string name_short = "";
}
