using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the WumoTalkList scene.</summary>
public sealed class WumoTalkListButton : SceneButtonBase
{
    public override Scene scene => Scene.WumoTalkList;
}
