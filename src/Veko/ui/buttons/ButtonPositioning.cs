/*
 * Awake disables the button and puts it at the start position; the routine begun in Start moves it
 * frame by frame, then enables it.
 */
using System.Collections;
using System.Numerics;
using Brennow.EasingFunctions;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>Slides its button from <see cref="from"/> to <see cref="to"/>; the button takes taps once it is there.</summary>
public sealed class ButtonPositioning : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    public float moveSeconds = 0.25f;
    public Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button) button!.interactable = false;
        transform.localPosition = from;
    }

    protected override void Start() => StartRoutine(Move());

    private IEnumerator Move()
    {
        float elapsed = 0f;
        while (elapsed < moveSeconds)
        {
            transform.localPosition = Easing<Circle>.InOut(from, to, elapsed / moveSeconds);
            yield return null;
            elapsed += Time.deltaTime;
        }
        // The loop ends without drawing the full fraction, so the exact target is set here. A
        // moveSeconds of zero skips the loop and lands here at once.
        transform.localPosition = to;
        if (button) button!.interactable = true;
    }
}
