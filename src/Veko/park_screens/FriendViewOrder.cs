using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>What a friend sheet shows: the friend row, the player's record of it (none before a meeting) and how to draw it.</summary>
public sealed class FriendViewOrder
{
    public FriendViewOrder(FriendEntity master, UserFriend? userFriend, Func<bool> isVisible, bool isNew, bool levelShown)
    {
        this.master = master;
        this.userFriend = userFriend;
        this.isVisible = isVisible;
        this.isNew = isNew;
        this.levelShown = levelShown;
    }

    public FriendEntity master { get; }
    public UserFriend? userFriend { get; }
    /// <summary>Whether the friend is shown uncovered.</summary>
    public Func<bool> isVisible { get; }
    public bool isNew { get; }
    public bool levelShown { get; }
}
