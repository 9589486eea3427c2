using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the AreaList scene.</summary>
public sealed class AreaListButton : SceneButtonBase
{
    public override Scene scene => Scene.AreaList;
}
