using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the AttractionFriendSelect scene.</summary>
public sealed class AttractionFriendSelectButton : SceneButtonBase
{
    public override Scene scene => Scene.AttractionFriendSelect;
}
