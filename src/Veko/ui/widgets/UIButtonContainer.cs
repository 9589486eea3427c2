using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tellun;

namespace Veko.UI;

/// <summary>
/// The park's button layer: fades in on "Main.Request.ShowUI" and out on "Main.Request.HideUI".
/// Fading in, the buttons take taps from the start, as soon as they show (a tap on one would else fall to the
/// park under it and be lost); fading out, they keep taking them until the finished notice.
/// </summary>
public sealed class UIButtonContainer : Behaviour
{
    private const float FadeSeconds = 0.25f;

    public CanvasGroup? canvasGroup;

    protected override void Start()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        this.Subscribe(NeighbourTopics.ShowUI, () => FadeTo(1f));
        this.Subscribe(NeighbourTopics.HideUI, () => FadeTo(0f));
    }

    private void FadeTo(float alpha)
    {
        if (!canvasGroup) return;
        CanvasGroup group = canvasGroup!;
        if (alpha > 0f) group.interactable = group.blocksRaycasts = true;
        Tween.Value(group.alpha, alpha, FadeSeconds, v => group.alpha = v)
            .OnComplete(() => { if (this && gameObject.activeInHierarchy) StartRoutine(Finish(alpha > 0f)); });
    }

    private IEnumerator Finish(bool shown)
    {
        yield return null;
        if (shown)
        {
            GameContext.onUIViewOffMode = false;
            this.Publish(NeighbourTopics.ShowUIFinished);
        }
        else this.Publish(NeighbourTopics.HideUIFinished);
        canvasGroup!.interactable = shown;
        canvasGroup.blocksRaycasts = shown;
    }
}
