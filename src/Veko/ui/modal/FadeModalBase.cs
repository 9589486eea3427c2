using System.Collections;
using Engine.UI;

namespace Veko.UI;

/// <summary>A modal that fades its root's group in and out over <see cref="fadeModalPlayTime"/>.</summary>
public abstract class FadeModalBase : ModalBase
{
    public float fadeModalPlayTime = 0.125f;
    public CanvasGroup? canvasGroup;

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        return Fade(0f, 1f);
    }

    public override IEnumerator CloseAnimation() => Fade(1f, 0f);

    /// <summary>Invisible and deaf to touches until <paramref name="ready"/>, then the fade in; touches after it.</summary>
    protected IEnumerator FadeInOnceReady(Func<bool> ready)
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup)
        {
            canvasGroup!.alpha = 0;
            canvasGroup.blocksRaycasts = false;
        }
        while (!ready()) yield return null;
        yield return Fade(0f, 1f);
        if (canvasGroup) canvasGroup!.blocksRaycasts = true;
    }

    protected IEnumerator Fade(float from, float to) => GameEffect.FadeStep(canvasGroup, from, to, fadeModalPlayTime, 1f);
}
