using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the Gacha scene.</summary>
public sealed class GachaButton : SceneButtonBase
{
    public override Scene scene => Scene.Gacha;
}
