using Master;
using Veko.Service.API.Model;

namespace Veko.UI;

/// <summary>One row of the conversation archive: the conversation, the player's state of it and the row's button action.</summary>
public sealed class TalkListViewOrder(FriendTalkEntity masterTalk, UserFriendTalk? userTalk)
{
    public FriendTalkEntity masterTalk { get; } = masterTalk;

    public UserFriendTalk? userTalk { get; } = userTalk;

    public Action? buttonAction { get; set; }
}
