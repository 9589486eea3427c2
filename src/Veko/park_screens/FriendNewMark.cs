using Tellun;
using Veko.Service.API;

namespace Veko.UI;

/// <summary>Clears a friend's "new" mark on the server; once it answers, the lists showing the mark are told.</summary>
public static class FriendNewMark
{
    public const string NewDisableNotice = "Main.Notice.FriendNewDisable";

    public static void Confirm(long friendId) =>
        ApiUtil.Request<UserFriendConfrim>(new Dictionary<string, object?>
        {
            ["friend_ids"] = new[] { friendId },
            ["playerid"] = DataCache.User?.playerid ?? 0L,
        }, _ => Publisher.Publish(NewDisableNotice, friendId));
}
