using Engine;
using Engine.UI;
using Tellun;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// A button that opens a modal. It takes one tap per change of the modal stack: after any modal
/// opened or closed (and after its own start) it waits <see cref="GameContext.tapOkTime"/> of real time.
/// </summary>
public abstract class OpenButtonBase : Behaviour
{
    /// <summary>A tap was accepted and the button has not been re-armed since.</summary>
    public bool buttonTappedBase;
    /// <summary>Real time (seconds since start) from which the guard counts.</summary>
    public float startTimeBase;

    public virtual OpenType openType => OpenType.Default;

    public abstract string path { get; }

    public virtual object? data => null;

    protected override void Start() => ArmButton();

    /// <summary>Subscribes the re-arming notices and attaches the click handler; subclasses that extend it call it first.</summary>
    public virtual void ArmButton()
    {
        this.Subscribe<string>(Topics.Notice.Closed, _ => Rearm());
        this.Subscribe<string>(Topics.Notice.Opened, _ => Rearm());
        startTimeBase = Time.realtimeSinceStartup;
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    private void Rearm()
    {
        buttonTappedBase = false;
        startTimeBase = Time.realtimeSinceStartup;
    }

    public void OnClick()
    {
        if (buttonTappedBase || Time.realtimeSinceStartup - startTimeBase < GameContext.tapOkTime) return;
        buttonTappedBase = true;
        PublishOpen();
    }

    /// <summary>Publishes the open request of <see cref="path"/> with <see cref="data"/> by <see cref="openType"/>.</summary>
    protected void PublishOpen()
    {
        string? topic = openType switch
        {
            OpenType.Default => Topics.Request.Open,
            OpenType.Overlap => Topics.Request.OpenToOverlap,
            OpenType.Exchange => Topics.Request.OpenToExchange,
            _ => null,
        };
        if (topic is not null) this.Publish(topic, path, data);
    }
}
