/*
 * A tap passes two gates, a flag set by the previous tap and a real-time wait, before it plays the
 * sound and requests the modal. Notices of a modal opening or closing clear the flag and restart
 * the wait, whichever modal they concern, since their path is ignored.
 */
using Engine;
using Engine.UI;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>Opens the options over the screen; one tap per modal change, not within <see cref="GameContext.tapOkTime"/> of it.</summary>
public sealed class OptionButton : OpenButtonBase
{
    private const int OpenSound = 3;

    public bool buttonTapped;
    public float startTime;

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.Option;

    public override void ArmButton()
    {
        startTime = Time.realtimeSinceStartup;
        this.Subscribe<string>(Topics.Notice.Closed, _ => Rearm());
        this.Subscribe<string>(Topics.Notice.Opened, _ => Rearm());
        GetComponent<Button>()?.onClick.AddListener(Tapped);
    }

    private void Rearm()
    {
        buttonTapped = false;
        startTime = Time.realtimeSinceStartup;
    }

    public void Tapped()
    {
        if (buttonTapped || Time.realtimeSinceStartup - startTime < GameContext.tapOkTime) return;
        // Set before publishing, so further taps are refused until a notice arrives, however much
        // time passes.
        buttonTapped = true;
        this.Publish(AudioTopic.Request.SE.PlayName, OpenSound);
        this.Publish(Topics.Request.OpenToOverlap, path, (object?)null);
    }
}
