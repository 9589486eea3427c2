namespace Master;

/// <summary>Operations on one toy row.</summary>
public static class ToyEntityExt
{
    /// <summary>Materials an exchange of the toy gives, in the order wood, cloth, stone, gum, iron.</summary>
    public static int[] GetBarterMaterials(this ToyEntity toy) =>
        [toy.barter_wood, toy.barter_cloth, toy.barter_stone, toy.barter_gum, toy.barter_iron];
}
