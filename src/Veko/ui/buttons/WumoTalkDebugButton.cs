using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Goes to the WumoTalkDebug scene; only debug builds keep it.</summary>
public sealed class WumoTalkDebugButton : SceneButtonBase
{
    public override Scene scene => Scene.WumoTalkDebug;

    protected override void Awake()
    {
#if !VEKO_DEBUG
        Destroy(gameObject);
#endif
    }
}
