namespace Master;

/// <summary>One row of the "attraction_rankings" table: one ranking event.</summary>
public class AttractionRankingEntity
{
    public long id;
    public string name = "";
    public long friend_group_id;
    public long min_ranking;
    public string min_rank = "";
    public long publish_start;
    public long publish_end;
    public long ranking_start;
    public long ranking_end;
}
