/*
 * Turns a press and release of pointer 0 into a swipe event. Update keeps the press position until
 * the release, then Direction classifies the pair; vertical swipes and taps raise no event.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Veko.UI;

/// <summary>Detects horizontal swipes of the primary pointer.</summary>
public sealed class Flick : Behaviour
{
    public const float Threshold = 30f;

    public UIEvent onFlickLeft = new();
    public UIEvent onFlickRight = new();
    public Vector2 touchStartPos;
    public Vector2 touchEndPos;

    protected override void Update()
    {
        if (Engine.Input.Input.GetPointerDown(0)) touchStartPos = Engine.Input.Input.pointerPosition;
        if (!Engine.Input.Input.GetPointerUp(0)) return;
        touchEndPos = Engine.Input.Input.pointerPosition;
        switch (Direction(touchStartPos, touchEndPos))
        {
            case "right": onFlickRight.Invoke(); break;
            case "left": onFlickLeft.Invoke(); break;
        }
    }

    /// <summary>"right", "left", "up", "down", "touch" or "" (too short).</summary>
    public static string Direction(Vector2 start, Vector2 end)
    {
        // The longer axis decides: from (100, 100) to (150, 120), dx 50 beats dy 20 and exceeds
        // 30, giving "right". Exactly 30 is too short, and equal distances count as "touch".
        float dx = end.X - start.X, dy = end.Y - start.Y;
        if (Math.Abs(dx) > Math.Abs(dy)) return dx > Threshold ? "right" : dx < -Threshold ? "left" : "";
        if (Math.Abs(dy) > Math.Abs(dx)) return dy > Threshold ? "up" : dy < -Threshold ? "down" : "";
        return "touch";
    }
}
