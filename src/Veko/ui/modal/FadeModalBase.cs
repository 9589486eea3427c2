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

    protected IEnumerator Fade(float from, float to) => GameEffect.FadeStep(canvasGroup, from, to, fadeModalPlayTime, 1f);
}
