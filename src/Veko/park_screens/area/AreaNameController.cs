/*
 * Start launches one routine that shows the caption for displayTime seconds, fades it over
 * FadeTime and then deactivates the object.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>The park's area-name caption: shown on arrival, then faded out; held during the tutorial's first steps.</summary>
public sealed class AreaNameController : Behaviour
{
    public const float FadeTime = 1.5f;

    public float displayTime = 7;
    public CanvasGroup? canvasGroup;

    protected override void Start()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        StartRoutine(WaitAndFadeOut());
    }

    private static bool Held =>
        !GameContext.CheckTutorialIsEnd() && GameContext.tutorialProgress is >= GameContext.TP.Began and <= GameContext.TP.TextExplain04;

    private IEnumerator WaitAndFadeOut()
    {
        gameObject.SetActive(true);
        if (canvasGroup) canvasGroup!.alpha = 1;
        float elapsed = 0;
        while (elapsed < displayTime)
        {
            // While held the count goes back to 0, so the caption stays for the full displayTime
            // after the hold ends.
            elapsed = Held ? 0 : elapsed + Time.deltaTime;
            yield return null;
        }
        elapsed = 0;
        while (elapsed < FadeTime)
        {
            elapsed += Time.deltaTime;
            // At 0.75 of 1.5 seconds alpha is 0.5; the last frame can overshoot FadeTime, and Max
            // keeps alpha from going below 0.
            if (canvasGroup) canvasGroup!.alpha = Math.Max(0, 1 - elapsed / FadeTime);
            yield return null;
        }
        gameObject.SetActive(false);
    }
}
