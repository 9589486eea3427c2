namespace Master;

/// <summary>One row of the "toys" table.</summary>
public class ToyEntity
{
    public int id;
    public int barter_wood;
    public int barter_cloth;
    public int barter_stone;
    public int barter_gum;
    public int barter_iron;
}
