using System.Collections;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>The shared alpha fade of canvas groups.</summary>
public sealed class GameEffect
{
    /// <summary>
    /// Alpha <paramref name="from"/> at once, then along the frames' scaled time; exactly
    /// <paramref name="to"/> once <paramref name="playTime"/> has passed (a long frame ends it in one step).
    /// </summary>
    public IEnumerator Fade(CanvasGroup? group, float from, float to, float playTime) => FadeStep(group, from, to, playTime, 1f);

    /// <summary>The fade step; <paramref name="speed"/> scales the interpolation parameter (the end value then holds until <paramref name="playTime"/>).</summary>
    internal static IEnumerator FadeStep(CanvasGroup? group, float from, float to, float playTime, float speed)
    {
        float elapsed = 0f;
        SetAlpha(group, from);
        yield return null;
        while (true)
        {
            elapsed += Time.deltaTime;
            if (elapsed >= playTime)
            {
                SetAlpha(group, to);
                yield break;
            }
            SetAlpha(group, Lerp(from, to, speed * elapsed / playTime));
            yield return null;
        }
    }

    internal static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group) group!.alpha = alpha;
    }
}
