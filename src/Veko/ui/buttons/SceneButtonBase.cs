using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Veko.Service;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>A button that changes the scene; it takes one tap for good, not before <see cref="GameContext.tapOkTime"/> of real time.</summary>
public abstract class SceneButtonBase : Behaviour
{
    private const int TapSound = 5;

    public bool buttonTapped;
    /// <summary>Real time (seconds since start) from which the guard counts.</summary>
    public float baseTime;

    public abstract Scene scene { get; }

    protected override void Start() => ArmButton();

    public virtual void ArmButton()
    {
        baseTime = Time.realtimeSinceStartup;
        GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (buttonTapped || Time.realtimeSinceStartup - baseTime < GameContext.tapOkTime) return;
        buttonTapped = true;
        if (scene == Scene.OpeningMovie) GameContext.movieWorking = true;
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, TapSound);
        StartRoutine(ChangeScene());
    }

    /// <summary>A fresh, empty modal stack, then the scene request; all in one step.</summary>
    public virtual IEnumerator ChangeScene()
    {
        ModalService.ShutDown();
        ModalService.StartUp();
        this.Publish(NeighbourTopics.SceneChange, scene);
        yield break;
    }
}
