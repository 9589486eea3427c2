/*
 * Wires its Button to Tap, which plays a sound and then asks for the modal to be laid over the
 * current one, passing on the inherited data.
 */
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>Opens the free and paid premium-currency counts; no guard.</summary>
public sealed class PurchaseInfoButton : OpenButtonBase
{
    public override OpenType openType => OpenType.Overlap;
    public override string path => Modal.PurchaseInfo;

    public override void ArmButton() => GetComponent<Button>()?.onClick.AddListener(Tap);

    public void Tap()
    {
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, 3);
        this.Publish(Service.Topic.Modal.Request.OpenToOverlap, path, data);
    }
}
