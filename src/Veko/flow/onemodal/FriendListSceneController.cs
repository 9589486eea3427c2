using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>The FriendList scene: the "FriendsArchiveModal" modal, then back to the park.</summary>
public sealed class FriendListSceneController : ModalWrapSceneController
{
    public override string MainModal => "FriendsArchiveModal";

    public override Scene BackScene => Scene.Main;
}
