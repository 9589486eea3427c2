namespace Master;

/// <summary>One row of the "barter_pkpk_to_coins" table: coins offered for premium currency.</summary>
public class BarterPkpkToCoinsEntity
{
    public int take_coin;
    public int use_pkpk;
    public long publish_start;
    public long publish_end;
}
