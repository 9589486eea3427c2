/*
 * Starts the mode in which the player picks a rest spot. RestSelectStart checks its guards, claims
 * the game phase and announces the mode; LoadAsyncBackButtonAndWait then adds the back button and
 * gives the phase back. selectRestNow stays true when that routine ends, and DrawTavomanUsedModal
 * waits for as long as it is set.
 */
using System.Collections;
using Engine;
using Engine.Tweening;
using Tellun;
using Veko.Service;

namespace Veko.Main;

public sealed partial class MainSceneController
{
    public const string RestSelectStartTopic = "Main.Notice.RestSelectStart";
    public const string RestSelectBackButtonPath = "RestSelectBackButton";
    public const float RestSelectGuardSeconds = 1;

    /// <summary>A hold on open ground: zoom out, let the rest spots take the next tap, and offer a way back.</summary>
    public void RestSelectStart()
    {
        // buttonTimer runs down in Update, so another hold within about a second is ignored.
        if (buttonTimer > 0 || !GameContext.CheckGamePhaseScreenTapOk() || GameContext.tavomanCastResultProcessNow) return;
        GameContext.gamePhase = GameContext.GP.ToyButtonTapped;
        buttonTimer = RestSelectGuardSeconds;
        this.Publish(AreaTapHandler.TapEffectTopic);
        this.Publish("Main.Request.OrthographicSizeAnim", 720f, Ease.OutQuad, 0.6f);
        this.Publish("Audio.Request.Voice.Play", Audio.Voice.ToyPut);
        GameContext.selectRestNow = true;
        this.Publish(RestSelectStartTopic);
        StartRoutine(LoadAsyncBackButtonAndWait(), nameof(LoadAsyncBackButtonAndWait));
    }

    public IEnumerator LoadAsyncBackButtonAndWait()
    {
        ResourceRequest load = Resources.LoadAsync<GameObject>(RestSelectBackButtonPath);
        yield return load;
        // A missing template or panel skips only the button; the wait and the phase reset below
        // still run, so the phase does not stay at ToyButtonTapped.
        if (load.asset is GameObject template && GameObject.Find("UI Canvas/Panel") is { } panel)
        {
            GameObject button = Instantiate(template, panel.transform);
            button.name = RestSelectBackButtonPath;
        }
        yield return new WaitRealSeconds(1);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }
}
