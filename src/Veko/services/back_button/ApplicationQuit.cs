using Engine;
using Engine.SceneManagement;
using Tellun;
using Scene = Brennow.Settings.Scene;

namespace Veko.Service;

/// <summary>In the title and in the park after the tutorial: the back key with nothing else open asks whether to quit.</summary>
public sealed class ApplicationQuit : Behaviour
{
    public const string ModalPath = Veko.UI.Modal.ApplicationQuit;
    private const int OpenSound = 3;

    protected override void Start() => this.Subscribe(AndroidBackButtonServiceInstance.PushedTopic, OnPushed);

    private void OnPushed()
    {
        string scene = SceneManager.GetActiveScene().name;
        if (!(scene == nameof(Scene.Title) || (scene == nameof(Scene.Main) && GameContext.CheckTutorialIsEnd()))) return;
        if (GameContext.selectRestNow || GameContext.tavomanCastResultProcessNow || GameContext.openModalCounter > 0
            || GameContext.friendAppearSoonTimer > 0 || GameContext.invalidTapTimerToFriendRoSparkle > 0
            || GameContext.backGroundFrameOn || GameContext.movieWorking) return;
        this.Publish("Audio.Request.SE.PlayName", OpenSound);
        this.Publish("Modal.Request.Open", ModalPath, (object?)null);
    }
}
