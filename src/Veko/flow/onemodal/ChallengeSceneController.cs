using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>The Challenge scene: the "ChallengeModal" modal, then back to the park.</summary>
public sealed class ChallengeSceneController : ModalWrapSceneController
{
    public override string MainModal => "ChallengeModal";

    public override Scene BackScene => Scene.Main;
}
