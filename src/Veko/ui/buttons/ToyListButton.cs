using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the ToyList scene.</summary>
public sealed class ToyListButton : SceneButtonBase
{
    public override Scene scene => Scene.ToyList;
}
