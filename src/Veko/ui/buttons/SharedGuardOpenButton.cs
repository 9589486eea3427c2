using Engine;
using Engine.UI;
using Tellun;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// An open button whose tap guard is one timer shared by every button of its class (<typeparamref name="TSelf"/>):
/// a button's start clears it, every live button counts it down by the frame time, and an accepted
/// tap sets it to <see cref="guardSeconds"/> and plays <see cref="sound"/> before the open request.
/// </summary>
public abstract class SharedGuardOpenButton<TSelf> : OpenButtonBase where TSelf : SharedGuardOpenButton<TSelf>
{
    /// <summary>Seconds before a tap on any button of the class counts.</summary>
    public static float buttonTimer;

    public override OpenType openType => OpenType.Overlap;

    protected abstract float guardSeconds { get; }

    protected abstract int sound { get; }

    /// <summary>A further condition for a tap to count.</summary>
    protected virtual bool CanOpen => true;

    public override void ArmButton()
    {
        buttonTimer = 0;
        GetComponent<Button>()?.onClick.AddListener(Tap);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void Tap()
    {
        if (buttonTimer > 0 || !CanOpen) return;
        buttonTimer = guardSeconds;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, sound);
        this.Publish(openType == OpenType.Default ? Topics.Request.Open : Topics.Request.OpenToOverlap, path, data);
    }
}
