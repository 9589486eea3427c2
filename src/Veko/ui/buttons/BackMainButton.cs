using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the Main scene.</summary>
public sealed class BackMainButton : SceneButtonBase
{
    public override Scene scene => Scene.Main;
}
