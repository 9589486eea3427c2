using Engine;
using Engine.UI;
using Tellun;
using Veko.Service.API;
using Scene = Brennow.Settings.Scene;

namespace Veko.Service;

/// <summary>
/// Forgets the stored player and restarts the game from the splash scene, so the title registers a
/// new player. Offered only where the server does not know the stored credentials.
/// </summary>
public sealed class ErrorModalNewPlayerButton : Behaviour
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick()
    {
        DataCache.DeleteUserToken();
        DataCache.InitializeUserId();
        this.Publish(ErrorModalToTitleButton.SceneChange, Scene.Splash);
    }
}
