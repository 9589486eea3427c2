using Engine;
using Engine.UI;
using Tellun;
using Topics = Veko.Service.Topic.EventSystem;

namespace Veko.UI;

/// <summary>A tap on its button switches the scene's UI input off until a modal (or an error modal) has opened.</summary>
public sealed class ButtonClickEventInvalid : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick() => this.Publish(Topics.Notice.EventSystemDisable);
}
