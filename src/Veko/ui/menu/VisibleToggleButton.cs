using System.Collections;
using Engine;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>
/// The park's view toggle: hides the park's button layer (<see cref="canvasGroup"/>) until the player
/// taps the park again. For 0.5 s of real time after hiding, the park's tap is refused by the game phase.
/// </summary>
public sealed class VisibleToggleButton : Behaviour
{
    private const float GuardSeconds = 0.3f;
    private const float TappedPhaseSeconds = 0.5f;
    private const int HideSound = 10;
    private const int ShowSound = 1;

    public CanvasGroup? canvasGroup;
    /// <summary>Seconds before a tap counts.</summary>
    public float buttonTimer;

    protected override void Start()
    {
        buttonTimer = GuardSeconds;
        GetComponent<Button>()?.onClick.AddListener(Tap);
        this.Subscribe(NeighbourTopics.UIViewOffModeEnd, ViewOffModeEnd);
    }

    protected override void Update()
    {
        if (buttonTimer > 0) buttonTimer -= Time.deltaTime;
    }

    public void Tap()
    {
        if (buttonTimer > 0 || GameContext.onUIViewOffMode) return;
        buttonTimer = GuardSeconds;
        GameContext.onUIViewOffMode = true;
        this.Publish(NeighbourTopics.TapEffectNormal);
        SetShown(false);
        if (GameContext.gamePhase == GameContext.GP.NotSet) this.Publish(Service.Topic.Audio.Request.SE.PlayName, HideSound);
        GameContext.gamePhase = GameContext.GP.UIViewOffTapped;
        StartRoutine(FreePhase());
    }

    private static IEnumerator FreePhase()
    {
        yield return new WaitRealSeconds(TappedPhaseSeconds);
        GameContext.gamePhase = GameContext.GP.NotSet;
    }

    private void ViewOffModeEnd()
    {
        if (!GameContext.onUIViewOffMode || GameContext.gamePhase != GameContext.GP.NotSet) return;
        GameContext.onUIViewOffMode = false;
        this.Publish(NeighbourTopics.TapEffectNormal);
        SetShown(true);
        this.Publish(Service.Topic.Audio.Request.SE.PlayName, ShowSound);
    }

    private void SetShown(bool shown)
    {
        if (!canvasGroup) return;
        canvasGroup!.alpha = shown ? 1f : 0f;
        canvasGroup.interactable = shown;
        canvasGroup.blocksRaycasts = shown;
    }
}
