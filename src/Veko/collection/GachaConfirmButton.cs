/*
 * Publishes a click sound and then a request to open the confirmation modal when the button is
 * clicked. ArmButton attaches the handler, and Update runs down the timer that makes the handler
 * drop repeated clicks.
 */
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>The printer's pull button: opens the confirmation over the screen, once a second at most.</summary>
public sealed class GachaConfirmButton : OpenButtonBase
{
    private const int Sound = 10;

    /// <summary>
    /// Seconds left in the guard, held per instance rather than shared as in GachaHistoryButton.
    /// </summary>
    public float buttonTimer;

    public override OpenType openType => OpenType.Overlap;

    public override string path => Modal.GachaConfirm;

    public override void ArmButton() => GetComponent<Button>()?.onClick.AddListener(OnConfirmClick);

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void OnConfirmClick()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 1f;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, Sound);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, path, data);
    }
}
