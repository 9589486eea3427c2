using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>The ToyList scene: the "ToyArchiveModal" modal, then back to the park.</summary>
public sealed class ToyListSceneController : ModalWrapSceneController
{
    public override string MainModal => "ToyArchiveModal";

    public override Scene BackScene => Scene.Main;
}
