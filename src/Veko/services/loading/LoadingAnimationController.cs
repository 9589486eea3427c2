using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Veko.Service;

/// <summary>The loading overlay itself: plays its "Starting" and "Ending" states to their ends.</summary>
public sealed class LoadingAnimationController : Behaviour
{
    public const string StartingState = "Starting";
    public const string EndingState = "Ending";

    public IEnumerator Starting()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.worldCamera = Camera.main;
        DontDestroyOnLoad(gameObject);
        yield return PlayToEnd(StartingState);
    }

    public IEnumerator Ending()
    {
        yield return PlayToEnd(EndingState);
        Destroy(gameObject);
    }

    // Ends when another state has taken over or this one has played once; without an animator at once.
    private IEnumerator PlayToEnd(string state)
    {
        var animator = GetComponent<Animator>();
        if (animator is null) yield break;
        animator.Play(state);
        yield return null;
        int playing = animator.GetCurrentAnimatorStateInfo(0).shortNameHash;
        while (animator && animator.isActiveAndEnabled)
        {
            var info = animator.GetCurrentAnimatorStateInfo(0);
            if (info.shortNameHash != playing || info.normalizedTime >= 1) yield break;
            yield return null;
        }
    }
}
