namespace Veko.UI;

/// <summary>Opens the present box over the current screen.</summary>
public sealed class PresentListButton : SharedGuardOpenButton<PresentListButton>
{
    public override string path => Modal.PresentList;
    protected override float guardSeconds => GameContext.tapOkTime;
    protected override int sound => Audio.SE.SE11;
}
