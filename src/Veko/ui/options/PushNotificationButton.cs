/*
 * A tap plays a sound effect, then publishes a request carrying the modal's path, so the button
 * itself builds no modal; taps count only once ArmButton has run and found a Button.
 */
using Engine.UI;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>Opens the notification settings over the screen.</summary>
public sealed class PushNotificationButton : OpenButtonBase
{
    private const int OpenSound = 3;

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.PushNotification;

    public override void ArmButton() => GetComponent<Button>()?.onClick.AddListener(Tapped);

    public void Tapped()
    {
        this.Publish(AudioTopic.Request.SE.PlayName, OpenSound);
        this.Publish(Topics.Request.OpenToOverlap, path, (object?)null);
    }
}
