using System.Collections;
using System.Numerics;
using Engine.Tweening;

namespace Veko.Attraction;

/// <summary>Crosses its row from a spawner at one edge and goes back to its pool once it has left the field.</summary>
public sealed class Walker : GridWalker
{
    public bool directionRight;

    public void Initialize(bool directionRight, float speed, float interval)
    {
        this.directionRight = directionRight;
        this.speed = speed;
        this.interval = interval;
        ShowFigure(directionRight);
        StopMoving();
        transform.localScale = Vector3.One;
        StartWalking(Walk());
    }

    private IEnumerator Walk()
    {
        int width = Settings.tile.fieldWidth;
        while (true)
        {
            yield return Step(directionRight ? 1 : -1, 0, Ease.Linear);
            if (gridPos.X < 0 || gridPos.X > width)
            {
                ReturnToPool();
                yield break;
            }
        }
    }
}
