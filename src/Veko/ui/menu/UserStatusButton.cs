using Engine;
using Engine.UI;
using Tellun;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>Opens the player's status sheet over the current screen; one tap per change of the modal stack, after the guard time.</summary>
public sealed class UserStatusButton : OpenButtonBase
{
    public bool buttonTapped;
    /// <summary>Real time (seconds since start) when the button was last armed.</summary>
    public float startTime;

    public override OpenType openType => OpenType.Overlap;
    public override string path => Modal.UserStatus;

    public override void ArmButton()
    {
        startTime = Time.realtimeSinceStartup;
        this.Subscribe<string>(Topics.Notice.Closed, _ => Rearm());
        this.Subscribe<string>(Topics.Notice.Opened, _ => Rearm());
        GetComponent<Button>()?.onClick.AddListener(Tap);
    }

    private void Rearm()
    {
        buttonTapped = false;
        startTime = Time.realtimeSinceStartup;
    }

    public void Tap()
    {
        if (buttonTapped || Time.realtimeSinceStartup - startTime < GameContext.tapOkTime) return;
        buttonTapped = true;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Audio.SE.SE11);
        this.Publish(Topics.Request.OpenToOverlap, path, data);
    }
}
