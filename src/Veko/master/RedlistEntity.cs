namespace Master;

/// <summary>One row of the "redlists" table: a conservation-status code.</summary>
public class RedlistEntity
{
    public string code = "";
    public string name = "";
}
