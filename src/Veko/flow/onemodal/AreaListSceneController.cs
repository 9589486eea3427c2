using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>The AreaList scene: the "AreaListModal" modal, then back to the park.</summary>
public sealed class AreaListSceneController : ModalWrapSceneController
{
    public override string MainModal => "AreaListModal";

    public override Scene BackScene => Scene.Main;
}
