using Engine;
using Engine.UI;
using Tellun;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// The common close button of modals: closes the top modal. Counts its guard down in frame time,
/// re-armed after every accepted tap, so it stays blocked while the frame clock is paused.
/// </summary>
public sealed class CloseButton : Behaviour
{
    private const int TapSound = 1;

    /// <summary>Seconds left before a tap counts.</summary>
    public float buttonTimer;

    protected override void Start()
    {
        buttonTimer = GameContext.tapOkTime;
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void OnClick()
    {
        if (buttonTimer > 0) return;
        buttonTimer = GameContext.tapOkTime;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, TapSound);
        this.Publish(Topics.Request.Close);
        this.Publish(Topics.Notice.CloseButtonPushed);
    }
}
