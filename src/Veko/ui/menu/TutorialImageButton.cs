namespace Veko.UI;

/// <summary>Opens the tutorial pictures over the current screen.</summary>
public sealed class TutorialImageButton : SharedGuardOpenButton<TutorialImageButton>
{
    public override string path => Modal.TutorialImage;
    protected override float guardSeconds => 1f;
    protected override int sound => Audio.SE.OpenModal;
}
