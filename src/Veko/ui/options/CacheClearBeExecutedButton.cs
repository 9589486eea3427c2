using Engine;
using Engine.UI;
using Tellun;
using Veko.Service;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>Confirms the cache clear: the request is saved at once, then the game starts again from the splash.</summary>
public sealed class CacheClearBeExecutedButton : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Confirm);

    public void Confirm()
    {
        Option.CacheClear.beExecuted = true;
        ModalService.ShutDown();
        ModalService.StartUp();
        this.Publish(NeighbourTopics.SceneChange, Scene.Splash);
    }
}
