using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the FriendList scene.</summary>
public sealed class FriendListButton : SceneButtonBase
{
    public override Scene scene => Scene.FriendList;
}
