using Tellun;
using Topics = Veko.Service.Topic;
using UIEventSystem = Engine.UI.EventSystem;

namespace Veko.UI;

/// <summary>
/// Switches the UI input dispatcher on its object off and on as the tap guards ask. Input switched off
/// by a tap that asked for no modal in the same frame (its button's own guard ignored it) comes back at
/// the end of that frame, so a guarded tap never leaves the screen dead.
/// </summary>
public sealed class EventSystemController : Engine.Behaviour
{
    public UIEventSystem? eventSystem;
    private bool awaitingModal;
    private bool modalRequested;

    protected override void Awake()
    {
        eventSystem = GetComponent<UIEventSystem>();
        this.Subscribe(Topics.EventSystem.Notice.EventSystemEnable, () => SetInput(true));
        this.Subscribe(Topics.EventSystem.Notice.EventSystemDisable, () =>
        {
            SetInput(false);
            awaitingModal = true;
            modalRequested = false;
        });
        this.Subscribe<string, object?>(Topics.Modal.Request.Open, (_, _) => modalRequested = true);
        this.Subscribe<string, object?>(Topics.Modal.Request.OpenToOverlap, (_, _) => modalRequested = true);
        this.Subscribe<string, object?>(Topics.Modal.Request.OpenToExchange, (_, _) => modalRequested = true);
        this.Subscribe<string>(Topics.Modal.Notice.Opened, _ => SetInput(true));
        this.Subscribe(NeighbourTopics.ErrorModalOpened, () => SetInput(true));
    }

    protected override void LateUpdate()
    {
        if (!awaitingModal) return;
        awaitingModal = false;
        if (!modalRequested) SetInput(true);
    }

    private void SetInput(bool on)
    {
        if (on) awaitingModal = false;
        if (eventSystem) eventSystem!.enabled = on;
    }
}
