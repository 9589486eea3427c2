namespace Master;

/// <summary>One row of the "player_levelups" table.</summary>
public class PlayerLevelupEntity
{
    public int level;
    /// <summary>Experience needed to reach this level from the one before.</summary>
    public int exp;
    /// <summary>Experience needed in all to reach this level.</summary>
    public int total_exp;
}
