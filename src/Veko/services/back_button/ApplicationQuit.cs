using Engine;
using Engine.SceneManagement;
using Tellun;
using Scene = Brennow.Settings.Scene;

namespace Veko.Service;

/// <summary>In the title and in the park after the tutorial: the back key with nothing else open asks whether to quit.</summary>
public sealed class ApplicationQuit : Behaviour
{
    public const string ModalPath = Veko.UI.Modal.ApplicationQuit;
    public const string ParkReadyTopic = "Main.Notice.Initialized";
    private const int OpenSound = 3;

    // The park asks only once its start-up has ended: until then it is still being built, whatever the key's state.
    private bool parkReady;

    protected override void Start()
    {
        this.Subscribe(ParkReadyTopic, () => parkReady = true);
        this.Subscribe(AndroidBackButtonServiceInstance.PushedTopic, OnPushed);
    }

    private void OnPushed()
    {
        string scene = SceneManager.GetActiveScene().name;
        if (!(scene == nameof(Scene.Title) || (scene == nameof(Scene.Main) && parkReady && GameContext.CheckTutorialIsEnd()))) return;
        if (GameContext.selectRestNow || GameContext.tavomanCastResultProcessNow || GameContext.openModalCounter > 0
            || GameContext.friendAppearSoonTimer > 0 || GameContext.invalidTapTimerToFriendRoSparkle > 0
            || GameContext.backGroundFrameOn || GameContext.movieWorking) return;
        this.Publish("Audio.Request.SE.PlayName", OpenSound);
        this.Publish("Modal.Request.Open", ModalPath, (object?)null);
    }
}
