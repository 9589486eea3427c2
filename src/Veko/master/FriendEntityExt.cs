using System.Globalization;

namespace Master;

/// <summary>Operations on one friend row: publication, kind and asset names.</summary>
public static class FriendEntityExt
{
    public const int SpecialCategory = 2;
    public const string CommonBundle = "common";

    public static bool IsPublished(this FriendEntity friend) => Publication.FlagAndStart(friend.publish, friend.publish_start);

    public static bool IsSpecial(this FriendEntity friend) => friend.categoryid == SpecialCategory;

    /// <summary>The friend's own bundle, "friend_" and the id zero-padded to nine digits.</summary>
    public static string GetAssetBundleName(this FriendEntity friend) => "friend_" + Id9(friend);

    public static string[] GetDetail1AssetInfo(this FriendEntity friend) => [friend.GetAssetBundleName(), Id9(friend) + "-detail"];

    public static string[] GetDetail2AssetInfo(this FriendEntity friend) => [friend.GetAssetBundleName(), Id9(friend) + "-detail2"];

    public static string[] GetNaviIconAssetInfo(this FriendEntity friend) => [CommonBundle, Id9(friend) + "-navi"];

    public static string[] GetIconAssetInfo(this FriendEntity friend) => [CommonBundle, Id9(friend) + "-icon"];

    /// <summary>The motion of a kind facing one way: "{id:D9}-{kind:D3}-r" or "-l".</summary>
    public static string[] GetMotionAssetInfo(this FriendEntity friend, long motionKindId, bool isRight) =>
        [friend.GetAssetBundleName(),
         string.Format(CultureInfo.InvariantCulture, "{0:D9}-{1:D3}-{2}", friend.id, motionKindId, isRight ? "r" : "l")];

    /// <summary>An extended motion: "ex_" and its id, not zero-filled.</summary>
    public static string[] GetMotionExAssetInfo(this FriendEntity friend, long motionExKindId) =>
        [friend.GetAssetBundleName(), "ex_" + motionExKindId.ToString(CultureInfo.InvariantCulture)];

    private static string Id9(FriendEntity friend) => friend.id.ToString("D9", CultureInfo.InvariantCulture);
}
