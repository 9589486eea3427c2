using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>The row of every friend list and friend sheet: the friend, the player's record of it (none before a meeting) and how to draw it.</summary>
public sealed class FriendViewOrder
{
    public FriendViewOrder(FriendEntity masterFriend, UserFriend? userFriend, Func<bool> visibleCheck, bool visibleNew, bool visibleLevel)
    {
        this.masterFriend = masterFriend;
        this.userFriend = userFriend;
        this.visibleCheck = visibleCheck;
        this.visibleNew = visibleNew;
        this.visibleLevel = visibleLevel;
    }

    public FriendEntity masterFriend { get; }
    public UserFriend? userFriend { get; }
    /// <summary>What a tap on the tile does; set by the screen.</summary>
    public Action? buttonAction { get; set; }
    /// <summary>True when the friend counts as met on this screen.</summary>
    public Func<bool> visibleCheck { get; }
    /// <summary>The tile may show the "new" badge; cleared when the sheet confirms the friend.</summary>
    public bool visibleNew { get; set; }
    public bool visibleLevel { get; }
    /// <summary>The friend's conversations, for screens that count them.</summary>
    public IReadOnlyList<FriendTalkEntity>? talks { get; set; }
    public IReadOnlyList<UserFriendTalk>? userTalks { get; set; }
}
