using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>The AttractionFriendSelect scene: the "AttractionFriendSelectModal" modal, then back to the park.</summary>
public sealed class AttractionFriendSelectSceneController : ModalWrapSceneController
{
    public override string MainModal => "AttractionFriendSelectModal";

    public override Scene BackScene => Scene.Main;
}
