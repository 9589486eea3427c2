namespace Veko.UI;

/// <summary>Opens the take-over screen over the current screen.</summary>
public sealed class TakeOverButton : SharedGuardOpenButton<TakeOverButton>
{
    public override string path => Modal.TakeOver;
    protected override float guardSeconds => 1f;
    protected override int sound => Audio.SE.SE11;
}
