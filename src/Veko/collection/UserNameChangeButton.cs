/*
 * Supplies the shared guarded button with its screen, a one-second guard and its sound.
 */
namespace Veko.UI;

/// <summary>Opens the name change screen.</summary>
public sealed class UserNameChangeButton : SharedGuardOpenButton<UserNameChangeButton>
{
    public override string path => Modal.UserNameChange;
    protected override float guardSeconds => 1f;
    protected override int sound => 10;
}
