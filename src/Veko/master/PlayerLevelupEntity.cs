namespace Master;

/// <summary>One row of the "player_levelups" table.</summary>
public class PlayerLevelupEntity
{
    public int level;
    public int exp;
}
