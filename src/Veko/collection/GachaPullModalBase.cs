using System.Collections;
using Engine;
using Tellun;
using Veko.Service;

namespace Veko.UI;

/// <summary>
/// A printer modal with a pull button. The pull closes the modal, waits until the close is reported,
/// then marks the pull as running and asks the printer screen for it; a second tap within a second is ignored.
/// </summary>
public abstract class GachaPullModalBase : FadeModalBase
{
    private const int PullSound = 5;

    public float buttonTimer;

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void GachaExecute()
    {
        if (buttonTimer > 0) return;
        buttonTimer = 1f;
        // The close destroys this modal and its routines, so the wait runs on the printer screen below.
        if (ModalService.instance?.store.GetValueOrDefault(Modal.Gacha) is not { } printer) return;
        printer.StartRoutine(CloseThenPull(printer));
    }

    private IEnumerator CloseThenPull(Behaviour printer)
    {
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, PullSound);
        var closed = printer.WaitForMessage(Service.Topic.Modal.Notice.Closed, 0);
        this.Publish(Service.Topic.Modal.Request.Close);
        yield return closed;
        GameContext.gachaInProgress = true;
        Publisher.Publish("Gacha.Request.Execute");
    }
}
