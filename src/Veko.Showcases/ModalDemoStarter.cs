namespace Veko.Showcases;

/// <summary>Starts the modal service and asks it for the message modal, as a game screen would.</summary>
public sealed class ModalDemoStarter : Behaviour
{
    protected override void Start()
    {
        ModalService.StartUp();
        this.Publish(Service.Topic.Modal.Request.Open, Modal.CommonMessage, (object?)ShowcaseScenes.ModalDemoMessage);
    }
}
