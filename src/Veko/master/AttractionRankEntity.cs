namespace Master;

/// <summary>One row of the "attraction_ranks" table: the least score that earns a rank code.</summary>
public class AttractionRankEntity
{
    public string code = "";
    public long score;
}
