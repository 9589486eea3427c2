using System.Collections;
using System.Numerics;
using Engine.Tweening;

namespace Veko.Attraction;

/// <summary>
/// Walks along its column: toward the avatar from ahead at once, or, moving down, dormant and
/// hidden behind everything until the avatar's best row has passed it by more than the wall band.
/// </summary>
public sealed class VerticalWalker : GridWalker
{
    public VerticalWalkerSetting setting = new();
    public bool directionDown;

    private bool pastActionSet;

    public void Initialize()
    {
        directionDown = setting.moveDown;
        speed = AttractionRandom.Range(setting.minSpeed, setting.maxSpeed);
        interval = AttractionRandom.Range(setting.minInterval, setting.maxInterval);
        StopMoving();
        transform.localScale = Vector3.One;
        ShowFigure(!directionDown);
        if (!directionDown)
        {
            StartWalking(Walk());
            return;
        }
        if (Collider is { } c) c.enabled = false;
        SetMostBackLayer();
        if (pastActionSet) return;
        pastActionSet = true;
        onPastDistance = () => { if (isActiveAndEnabled && !IsWalking) StartWalking(Walk()); };
    }

    private IEnumerator Walk()
    {
        if (Collider is { } c) c.enabled = true;
        SetGridPos(gridPos);
        while (true) yield return Step(0, directionDown ? 1 : -1, Ease.Linear);
    }
}
