using Engine;
using Engine.UI;
using Tellun;
using Scene = Brennow.Settings.Scene;

namespace Veko.Service;

/// <summary>
/// Restarts the game from the splash scene. The modal stays up through the change: the splash scene
/// shuts the error-modal service down, which takes the modal with it.
/// </summary>
public sealed class ErrorModalToTitleButton : Behaviour
{
    public const string SceneChange = "Scene.Request.Change";

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    public void OnClick() => this.Publish(SceneChange, Scene.Splash);
}
