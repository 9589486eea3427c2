using System.Collections;
using Engine;
using Engine.SceneManagement;
using Engine.UI;
using Tellun;
using Scene = Brennow.Settings.Scene;

namespace Veko.UI;

/// <summary>
/// Stands in for the title scene until it exists: shows the scene's name, runs the initial loading
/// beside itself as the title does (both stages, then unloads it) and shows how far it got.
/// </summary>
public sealed class TitleSceneStandIn : Behaviour
{
    public const string WaitingText = "接続中…";
    public const string ReadyText = "準備ができました";

    public Text? statusText;

    /// <summary>Both stages of the initial loading have finished and its scene is unloaded.</summary>
    public bool ready { get; private set; }

    protected override void Awake()
    {
        if (statusText) statusText!.text = WaitingText;
    }

    protected override void Start() => StartRoutine(Run(), "Run");

    private IEnumerator Run()
    {
        bool backDone = false, firstDone = false, finishDone = false;
        this.Subscribe("BackGroundFrame.Notice.DepthBackFinished", () => backDone = true);
        this.Subscribe(InitializeLoadingSceneController.InitializeFirstFinish, () => firstDone = true);
        this.Subscribe(InitializeLoadingSceneController.InitializeFinish, () => finishDone = true);

        yield return SceneManager.LoadSceneAsync(nameof(Scene.InitializeLoading), LoadSceneMode.Additive);
        this.Publish("BackGroundFrame.Request.DepthBack");
        while (!backDone) yield return null;
        while (!firstDone) yield return null;
        this.Publish(InitializeLoadingSceneController.InitializeFirst);
        while (!finishDone) yield return null;
        yield return SceneManager.UnloadSceneAsync(nameof(Scene.InitializeLoading));
        ready = true;
        if (statusText) statusText!.text = ReadyText;
    }
}
