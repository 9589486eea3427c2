using System.Globalization;

namespace Master;

/// <summary>Operations on one conversation link row.</summary>
public static class FriendTalkFriendExt
{
    /// <summary>"icon_" and the friend id zero-padded to nine digits.</summary>
    public static string GetIconName(this FriendTalkFriendEntity link) =>
        "icon_" + link.friend_id.ToString("D9", CultureInfo.InvariantCulture);

    public static string GetIconPath(this FriendTalkFriendEntity link) => "icon/" + link.GetIconName();
}
