/*
 * Moves a hazard back and forth between two neighbouring cells. Initialize resets a possibly
 * reused object and starts Shuttle, which repeats GridWalker's Move, turns and rests.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Veko.Attraction;

/// <summary>Shuttles between its own cell and the one to its right.</summary>
public sealed class FixWalker : GridWalker
{
    public bool directionRight;
    public float minSpeed, maxSpeed, minInterval, maxInterval;
    public Ease ease = Ease.Linear;

    private bool initOnce;
    private Vector3 initialScale;

    public void Initialize()
    {
        // The scale is captured just once, because Move enlarges it for a hop and a later reading
        // could catch it mid-tween.
        if (!initOnce)
        {
            initOnce = true;
            initialScale = transform.localScale;
        }
        speed = AttractionRandom.Range(minSpeed, maxSpeed);
        interval = AttractionRandom.Range(minInterval, maxInterval);
        directionRight = true;
        ShowFigure(true);
        // Tweens must end before the scale is restored, or a running one would overwrite it.
        StopMoving();
        transform.localScale = initialScale;
        StartWalking(Shuttle());
    }

    private IEnumerator Shuttle()
    {
        while (true)
        {
            yield return Move(directionRight ? 1 : -1, 0, ease);
            directionRight = !directionRight;
            ShowFigure(directionRight);
            yield return new WaitSeconds(interval);
        }
    }
}
