using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the OpeningMovie scene.</summary>
public sealed class PrologueButton : SceneButtonBase
{
    public override Scene scene => Scene.OpeningMovie;
}
