/*
 * Opening sets the panel just below its resting scale and tweens it back, while closing tweens the
 * same panel smaller, so the panel found on opening must be kept for the close.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Veko.UI;

/// <summary>A modal whose "Panel" pops in with a small bounce and shrinks away.</summary>
public abstract class BounceModalBase : ModalBase
{
    public float playTime = 0.3f;
    public CanvasGroup? canvasGroup;
    public Transform? panel;

    public override IEnumerator OpenAnimation()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        panel = transform.Find("Panel");
        if (panel)
        {
            Vector3 scale = panel!.localScale;
            panel.localScale = new Vector3(scale.X * 0.96f, scale.Y * 0.96f, scale.Z);
            Tween.Scale(panel, scale, playTime).SetEase(Ease.OutBounce);
        }
        // The tween runs beside this routine, so waiting the same playTime keeps the opening from
        // ending before the bounce does.
        yield return new WaitSeconds(playTime);
    }

    public override IEnumerator CloseAnimation()
    {
        if (panel)
        {
            Vector3 scale = panel!.localScale;
            Tween.Scale(panel, new Vector3(scale.X * 0.7f, scale.Y * 0.7f, scale.Z), playTime).SetEase(Ease.InQuad);
        }
        yield return new WaitSeconds(playTime);
    }
}
