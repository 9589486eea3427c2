using Engine;
using Engine.UI;
using Tellun;

namespace Veko.Service;

/// <summary>Closes the error modal on screen, with the cancel sound.</summary>
public sealed class ErrorModalCloseButton : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        this.Publish(Topic.Audio.Request.SE.PlayName, Audio.SE.Cancel);
        this.Publish(Topic.ErrorModal.Request.Close);
    }
}
