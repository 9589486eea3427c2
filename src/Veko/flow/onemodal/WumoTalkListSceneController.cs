using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>The WumoTalkList scene: the "WumoTalkArchiveModal" modal, then back to the park.</summary>
public sealed class WumoTalkListSceneController : ModalWrapSceneController
{
    public override string MainModal => "WumoTalkArchiveModal";

    public override Scene BackScene => Scene.Main;
}
