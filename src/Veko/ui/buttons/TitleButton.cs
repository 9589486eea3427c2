using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the Title scene.</summary>
public sealed class TitleButton : SceneButtonBase
{
    public override Scene scene => Scene.Title;
}
