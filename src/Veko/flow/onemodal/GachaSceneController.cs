using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>The Gacha scene: the "GachaModal" modal, then back to the park.</summary>
public sealed class GachaSceneController : ModalWrapSceneController
{
    public override string MainModal => "GachaModal";

    public override Scene BackScene => Scene.Main;
}
