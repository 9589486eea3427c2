namespace Veko.UI;

/// <summary>Opens the holdings history over the current screen.</summary>
public sealed class UserHistoryButton : SharedGuardOpenButton<UserHistoryButton>
{
    public override string path => Modal.UserHistory;
    protected override float guardSeconds => 1f;
    protected override int sound => Audio.SE.OpenModal;
}
