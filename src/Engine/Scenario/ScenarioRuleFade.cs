using System.Collections;
using Engine.UI;

namespace Engine.Scenario;

/// <summary>
/// A rule transition on an object: fades its canvas group in over the time. The rule picture only
/// names the transition here; its edge softness shapes nothing yet. Fading in shows the object.
/// </summary>
public sealed class ScenarioRuleFade : Behaviour
{
    public void RuleFadeIn(string ruleTexture, float vague, float time, Action onEnd)
    {
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        gameObject.SetActive(true);
        StartRoutine(Fade(group, time, onEnd));
    }

    private static IEnumerator Fade(CanvasGroup group, float time, Action onEnd)
    {
        float elapsed = 0;
        group.alpha = 0;
        while (elapsed < time)
        {
            yield return null;
            elapsed = Math.Min(time, elapsed + Time.deltaTime);
            group.alpha = time > 0 ? elapsed / time : 1;
        }
        group.alpha = 1;
        onEnd();
    }
}
