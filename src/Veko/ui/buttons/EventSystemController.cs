using Tellun;
using Topics = Veko.Service.Topic;
using UIEventSystem = Engine.UI.EventSystem;

namespace Veko.UI;

/// <summary>Switches the UI input dispatcher on its object off and on as the tap guards ask.</summary>
public sealed class EventSystemController : Engine.Behaviour
{
    public UIEventSystem? eventSystem;

    protected override void Awake()
    {
        eventSystem = GetComponent<UIEventSystem>();
        this.Subscribe(Topics.EventSystem.Notice.EventSystemEnable, () => SetInput(true));
        this.Subscribe(Topics.EventSystem.Notice.EventSystemDisable, () => SetInput(false));
        this.Subscribe<string>(Topics.Modal.Notice.Opened, _ => SetInput(true));
        this.Subscribe(NeighbourTopics.ErrorModalOpened, () => SetInput(true));
    }

    private void SetInput(bool on)
    {
        if (eventSystem) eventSystem!.enabled = on;
    }
}
