using System.Collections;
using Engine;
using Engine.UI;
using Tellun;
using Topics = Veko.Service.Topic.Modal;

namespace Veko.UI;

/// <summary>
/// The park's menu button: opens the menu (replacing any open modal), stops the friend-appear
/// polling and hides the park's buttons. One tap per change of the modal stack, after the guard time.
/// </summary>
public sealed class MenuButton : OpenButtonBase
{
    private const int MenuSound = 2;

    /// <summary>A tap was accepted and the menu is on its way; cleared by any modal opened or closed.</summary>
    public bool buttonTapped;
    /// <summary>Real time (seconds since start) when the button was last armed.</summary>
    public float startTime;

    public override string path => Modal.Menu;

    public override void ArmButton()
    {
        startTime = Time.realtimeSinceStartup;
        this.Subscribe<string>(Topics.Notice.Closed, _ => Rearm());
        this.Subscribe<string>(Topics.Notice.Opened, _ => Rearm());
        GetComponent<Button>()?.onClick.AddListener(TapButton);
    }

    private void Rearm()
    {
        buttonTapped = false;
        startTime = Time.realtimeSinceStartup;
    }

    public void TapButton() => StartRoutine(Open());

    private IEnumerator Open()
    {
        if (buttonTapped || Time.realtimeSinceStartup - startTime < GameContext.tapOkTime || !GameContext.CheckGamePhaseScreenTapOk()) yield break;
        buttonTapped = true;
        GameContext.gamePhase = GameContext.GP.MainMenuEtc;
        Veko.Main.FriendAppearCheckService.ShutDown();
        this.Publish(NeighbourTopics.TapEffectNormal);
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, MenuSound);
        this.Publish(Topics.Request.Open, path, data);

        bool hidden = false;
        var finished = this.Subscribe(NeighbourTopics.HideUIFinished, () => hidden = true);
        this.Publish(NeighbourTopics.HideUI);
        while (!hidden) yield return null;
        finished.Subscriber.Unsubscribe(finished);
    }
}
