using Master;
using Veko.Service.API.Model;

namespace Veko.Collection;

/// <summary>A friend's tile in the archive: the friend's published conversations and the player's among them.</summary>
public sealed class WumoTalkFriendTile(FriendEntity masterFriend, IReadOnlyList<FriendTalkEntity> talks, IReadOnlyList<UserFriendTalk> userTalks)
{
    public FriendEntity masterFriend { get; } = masterFriend;

    public IReadOnlyList<FriendTalkEntity> talks { get; } = talks;

    public IReadOnlyList<UserFriendTalk> userTalks { get; } = userTalks;

    /// <summary>The player owns one of the friend's conversations: the tile shows the friend and takes taps.</summary>
    public bool visibleCheck => userTalks.Count > 0;

    public bool visibleNew => userTalks.Any(t => t.newable);
}
