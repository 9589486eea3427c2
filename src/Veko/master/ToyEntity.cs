namespace Master;

/// <summary>One row of the "toys" table.</summary>
public class ToyEntity
{
    public int id;
    /// <summary>Display order; the table keeps the server's order.</summary>
    public int sort;
    public string name = "";
    public string intro = "";
    /// <summary>"dirt" or "water": the kind of rest spot the toy stands on.</summary>
    public string rest_type = "";
    public int rarity;
    public int friend_motion_extend_percent;
    public int friend_motion_extend_percent_area_match;
    public int bonus_area_id;
    public int unlimit_wood;
    public int unlimit_cloth;
    public int unlimit_stone;
    public int unlimit_gum;
    public int unlimit_iron;
    public int unlimit_attraction_coin;
    public int barter_wood;
    public int barter_cloth;
    public int barter_stone;
    public int barter_gum;
    public int barter_iron;
    public int barter_attraction_coin;
    public bool publish;
    public long publish_start;
}
