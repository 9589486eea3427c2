using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics2D;
using Engine.Tweening;

namespace Veko.Attraction;

/// <summary>
/// A hazard that moves cell by cell: it waits in front of a wall (checking every frame), then
/// tweens one cell over <see cref="speed"/> seconds, hops when it rests between steps, snaps to
/// the cell and rests <see cref="interval"/> seconds. Its routine ends when it is recycled.
/// </summary>
public abstract class GridWalker : GridBaseObject
{
    private static readonly List<RaycastHit2D> hits = new();

    public float speed;
    public float interval;
    public GameObject? leftFigure;
    public GameObject? rightFigure;

    [NonSerialized] protected Routine? routine;

    public Collider2D? Collider => GetComponentInChildren<Collider2D>(true);

    public bool IsWalking => routine is { IsRunning: true };

    protected void ShowFigure(bool right)
    {
        if (rightFigure) rightFigure!.SetActive(right);
        if (leftFigure) leftFigure!.SetActive(!right);
    }

    /// <summary>Stops the routine and any tween of this object.</summary>
    protected void StopMoving()
    {
        if (routine is not null) StopRoutine(routine);
        routine = null;
        Tween.KillTarget(transform);
    }

    protected void StartWalking(IEnumerator steps) => routine = StartRoutine(steps);

    /// <summary>Whether a wall other than this hazard's own body lies within the world step <paramref name="step"/>.</summary>
    protected bool Blocked(Vector2 step)
    {
        hits.Clear();
        Vector3 p = transform.position;
        Physics2D.RaycastAll(new Vector2(p.X, p.Y), step, step.Length(), Layers.ObstacleKeepOutMask, hits);
        Collider2D? own = Collider;
        foreach (RaycastHit2D hit in hits)
            if (!ReferenceEquals(hit.collider, own)) return true;
        return false;
    }

    /// <summary>One step and the rest after it.</summary>
    protected IEnumerator Step(int dx, int dy, Ease ease)
    {
        yield return Move(dx, dy, ease);
        yield return new WaitSeconds(interval);
    }

    /// <summary>Waits out any wall ahead, moves one cell and snaps to it.</summary>
    protected IEnumerator Move(int dx, int dy, Ease ease)
    {
        TileSetting tile = Settings.tile;
        Vector2 step = dx * tile.horizontalOffset + dy * tile.verticalOffset;
        while (Blocked(step)) yield return null;
        gridPos += new Vector2(dx, dy);
        Tween.Move(transform, transform.position + new Vector3(step, 0), speed).SetEase(ease);
        if (interval > 0.001f)
        {
            Vector3 normal = transform.localScale;
            transform.localScale = normal * 1.4f;
            Tween.Scale(transform, normal, speed).SetEase(Ease.OutQuad);
        }
        yield return new WaitSeconds(speed);
        SetGridPos(gridPos);
    }
}
