using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the WumoTalkDebug scene.</summary>
public sealed class WumoTalkDebugButton : SceneButtonBase
{
    public override Scene scene => Scene.WumoTalkDebug;
}
