using System.Collections;
using Engine;

namespace Veko.UI;

/// <summary>A modal whose "Panel" stretches in and out along x only.</summary>
public abstract class ScalingModalBase : ModalBase
{
    public float scalingTime = 0.125f;
    public Transform? panelTransform;

    public override IEnumerator OpenAnimation()
    {
        panelTransform = transform.Find("Panel");
        return ScalingX(0.7f, 1f);
    }

    public override IEnumerator CloseAnimation() => ScalingX(1f, 0.7f);

    /// <summary>x from <paramref name="fromX"/> to <paramref name="toX"/> over <see cref="scalingTime"/>; y and z stay as they are.</summary>
    protected IEnumerator ScalingX(float fromX, float toX)
    {
        if (!panelTransform) yield break;
        var scale = panelTransform!.localScale;
        float elapsed = 0f;
        panelTransform.localScale = scale with { X = fromX };
        yield return null;
        while (true)
        {
            elapsed += Time.deltaTime;
            if (elapsed >= scalingTime)
            {
                panelTransform.localScale = scale with { X = toX };
                yield break;
            }
            panelTransform.localScale = scale with { X = GameEffect.Lerp(fromX, toX, elapsed / scalingTime) };
            yield return null;
        }
    }
}
