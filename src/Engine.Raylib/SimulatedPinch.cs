using Engine.Input;

namespace Engine.Raylib;

/// <summary>
/// Turns the mouse into pointers. Pointer 0 is the mouse (down with the left button). While Ctrl is
/// held, a pinch is simulated: pointers 0 and 1 are both down, mirrored about the point where Ctrl
/// was pressed, and the wheel spreads them apart (away from the user) or brings them together.
/// </summary>
public sealed class SimulatedPinch
{
    public const float StartSpan = 160f, MinSpan = 20f, MaxSpan = 1400f;
    /// <summary>Factor the span changes by per wheel notch.</summary>
    public const float StepFactor = 1.1f;

    private bool pinching;
    private float anchorX, anchorY, span;

    public bool Pinching => pinching;
    public float Span => span;

    /// <summary>Adds this frame's pointers to <paramref name="input"/>; the wheel goes to the pinch while it lasts.</summary>
    public void Update(float mouseX, float mouseY, bool leftDown, bool pinchKeyDown, float wheel, InputFrame input)
    {
        if (pinchKeyDown && !pinching)
        {
            pinching = true;
            anchorX = mouseX; anchorY = mouseY; span = StartSpan;
        }
        else if (!pinchKeyDown && pinching)
        {
            // One frame with both up so the gesture ends cleanly.
            pinching = false;
            input.Pointers.Add(new PointerSample(0, anchorX - span / 2, anchorY, false));
            input.Pointers.Add(new PointerSample(1, anchorX + span / 2, anchorY, false));
            input.Wheel = wheel;
            return;
        }

        if (pinching)
        {
            span = Math.Clamp(span * MathF.Pow(StepFactor, wheel), MinSpan, MaxSpan);
            input.Pointers.Add(new PointerSample(0, anchorX - span / 2, anchorY, true));
            input.Pointers.Add(new PointerSample(1, anchorX + span / 2, anchorY, true));
            return;
        }
        input.Pointers.Add(new PointerSample(0, mouseX, mouseY, leftDown));
        input.Wheel = wheel;
    }
}
