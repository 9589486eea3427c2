/*
 * Opening and closing each build a slide and a fade routine and hand them to one driver, which
 * steps both by hand once per frame and ends when the slower one is done. Closing is the same
 * motion with the ends swapped and reuses the group fetched on opening.
 */
using System.Collections;
using System.Numerics;
using Brennow.EasingFunctions;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>
/// A modal that slides <see cref="target"/> between two local positions while its group fades;
/// the fade runs twice as fast, so the alpha is at its end halfway through.
/// </summary>
public abstract class SlideModalBase : ModalBase
{
    public Transform? target;
    public Vector3 startPosition = new(1, 1, 1);
    public Vector3 endPosition = Vector3.Zero;
    public float playTime = 0.25f;
    public CanvasGroup? canvasGroup;
    public IEnumerator? slideRoutine;
    public IEnumerator? fadeRoutine;

    public override IEnumerator OpenAnimation()
    {
        // Must come before Fade, which passes the group on at the moment it is called; set later,
        // the fade would run without it.
        canvasGroup = GetComponent<CanvasGroup>();
        return Both(Slide(startPosition, endPosition), Fade(0f, 1f));
    }

    public override IEnumerator CloseAnimation() => Both(Slide(endPosition, startPosition), Fade(1f, 0f));

    private IEnumerator Both(IEnumerator slide, IEnumerator fade)
    {
        slideRoutine = slide;
        fadeRoutine = fade;
        bool sliding = true, fading = true;
        while (true)
        {
            // A finished routine is not stepped again. What the routines yield is ignored, so they
            // can only wait frame by frame; a timed wait inside one would last a single frame.
            if (sliding) sliding = slide.MoveNext();
            if (fading) fading = fade.MoveNext();
            if (!sliding && !fading) break;
            yield return null;
        }
        slideRoutine = null;
        fadeRoutine = null;
    }

    protected IEnumerator Slide(Vector3 from, Vector3 to)
    {
        float elapsed = 0f;
        SetPosition(Easing<Circle>.InOut(from, to, 0f));
        yield return null;
        while (true)
        {
            elapsed += Time.deltaTime;
            if (elapsed >= playTime)
            {
                SetPosition(to);
                yield break;
            }
            SetPosition(Easing<Circle>.InOut(from, to, elapsed / playTime));
            yield return null;
        }
    }

    /// <summary>
    /// Speed 2 with the default playTime of 0.25 gives half alpha at 0.0625 s and full alpha at
    /// 0.125 s; clamping holds it there until the slide ends.
    /// </summary>
    protected IEnumerator Fade(float from, float to) => GameEffect.FadeStep(canvasGroup, from, to, playTime, 2f);

    private void SetPosition(Vector3 position)
    {
        if (target) target!.localPosition = position;
    }
}
