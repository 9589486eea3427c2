using System.Globalization;

namespace Master;

/// <summary>Operations on one toy row: publication, costs, rest kind and asset names.</summary>
public static class ToyEntityExt
{
    public const string TopicShowDetailPrefix = "ToyArchive.Notice.ShowDetail";

    public static bool IsPublished(this ToyEntity toy) => Publication.FlagAndStart(toy.publish, toy.publish_start);

    /// <summary>The toy has a craft cost in some material or in attraction coins.</summary>
    public static bool CanCraft(this ToyEntity toy) =>
        toy.unlimit_wood > 0 || toy.unlimit_cloth > 0 || toy.unlimit_gum > 0 || toy.unlimit_stone > 0
        || toy.unlimit_iron > 0 || toy.unlimit_attraction_coin > 0;

    /// <summary>Craft cost in the order wood, cloth, stone, gum, iron.</summary>
    public static int[] GetNeedMaterials(this ToyEntity toy) =>
        [toy.unlimit_wood, toy.unlimit_cloth, toy.unlimit_stone, toy.unlimit_gum, toy.unlimit_iron];

    public static int GetNeedAttractionCoin(this ToyEntity toy) => toy.unlimit_attraction_coin;

    /// <summary>Materials an exchange of the toy gives, in the order wood, cloth, stone, gum, iron.</summary>
    public static int[] GetBarterMaterials(this ToyEntity toy) =>
        [toy.barter_wood, toy.barter_cloth, toy.barter_stone, toy.barter_gum, toy.barter_iron];

    public static bool IsDirtType(this ToyEntity toy) => toy.rest_type == AreaRestEntityExt.Dirt;

    public static bool IsWaterType(this ToyEntity toy) => toy.rest_type == AreaRestEntityExt.Water;

    /// <summary>"toy_" and the id zero-padded to four digits.</summary>
    public static string GetAssetBundleName(this ToyEntity toy) => "toy_" + Id4(toy);

    public static string[] GetDetailAssetInfo(this ToyEntity toy) => [toy.GetAssetBundleName(), Id4(toy) + "-detail"];

    public static string[] GetObjectAssetInfo(this ToyEntity toy) => [toy.GetAssetBundleName(), Id4(toy) + "-obj"];

    public static string[] GetIconAssetInfo(this ToyEntity toy) => [FriendEntityExt.CommonBundle, Id4(toy) + "-icon"];

    /// <summary>The bus topic that shows this toy's detail.</summary>
    public static string TopicShowDetail(this ToyEntity toy) =>
        TopicShowDetailPrefix + "_" + toy.id.ToString(CultureInfo.InvariantCulture);

    private static string Id4(ToyEntity toy) => toy.id.ToString("D4", CultureInfo.InvariantCulture);
}
