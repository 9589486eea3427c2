/*
 * Arming starts a real-time clock, and a tap that comes late enough restarts it, plays the sound
 * and requests the modal on top of the current screen.
 */
using Engine;
using Engine.UI;
using Tellun;
using AudioTopic = Veko.Service.Topic.Audio;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>Opens the cache-clear question over the screen; takes a tap at most every two seconds.</summary>
public sealed class CacheClearButton : OpenButtonBase
{
    private const int OpenSound = 3;
    private const float TapInterval = 2.0f;

    public float baseTime;

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.CacheClear;

    public override void ArmButton()
    {
        // Starting the clock here makes the first tap wait the full interval too.
        baseTime = Time.realtimeSinceStartup;
        GetComponent<Button>()?.onClick.AddListener(Tapped);
    }

    public void Tapped()
    {
        float now = Time.realtimeSinceStartup;
        if (now - baseTime < TapInterval) return;
        // Only accepted taps move the clock: one refused at 1.9 s does not delay the next, which
        // passes from 2.0 s on.
        baseTime = now;
        this.Publish(AudioTopic.Request.SE.PlayName, OpenSound);
        this.Publish(Topics.Request.OpenToOverlap, path, (object?)null);
    }
}
