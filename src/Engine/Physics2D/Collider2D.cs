using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A 2D body on its object's layer, placed at the object's world x/y plus <see cref="offset"/>
/// (scaled with the object). Only enabled colliders on active objects take part in queries and
/// triggers. A trigger pair forms when at least one of the two is a trigger and their layers meet
/// in the collision matrix.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;
    public Vector2 offset;

    internal int registryIndex = -1;
    internal readonly int id = Physics2D.NextId();

    /// <summary>The body's centre in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Vector3 p = transform.position;
            Vector2 scale = WorldScale;
            return new Vector2(p.X + offset.X * scale.X, p.Y + offset.Y * scale.Y);
        }
    }

    internal Vector2 WorldScale
    {
        get
        {
            Vector3 s = transform.lossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>The axis-aligned box that holds the body.</summary>
    public abstract (Vector2 min, Vector2 max) Bounds { get; }

    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>Distance along a unit direction at which the ray enters the body (0 when it starts inside), or null when it misses within <paramref name="maxDistance"/>.</summary>
    internal abstract float? RayEntry(Vector2 origin, Vector2 direction, float maxDistance);

    /// <summary>Where a ray enters an axis-aligned box (0 when it starts inside), or null.</summary>
    internal static float? BoxRayEntry(Vector2 o, Vector2 d, float maxDistance, Vector2 min, Vector2 max)
    {
        float enter = 0f, exit = maxDistance;
        if (!Slab(o.X, d.X, min.X, max.X, ref enter, ref exit) || !Slab(o.Y, d.Y, min.Y, max.Y, ref enter, ref exit)) return null;
        return enter;
    }

    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }

    /// <summary>Where a ray enters a circle (0 when it starts inside), or null.</summary>
    internal static float? CircleRayEntry(Vector2 o, Vector2 d, float maxDistance, Vector2 c, float r)
    {
        Vector2 m = o - c;
        float cc = Vector2.Dot(m, m) - r * r;
        if (cc <= 0) return 0f;
        float b = Vector2.Dot(m, d);
        if (b > 0) return null;
        float disc = b * b - cc;
        if (disc < 0) return null;
        float t = -b - MathF.Sqrt(disc);
        return t <= maxDistance ? t : null;
    }

    /// <summary>The box of <paramref name="size"/> (times the object's scale) around the body's centre.</summary>
    internal (Vector2 min, Vector2 max) BoxBounds(Vector2 size)
    {
        Vector2 half = size * WorldScale * 0.5f;
        Vector2 c = WorldCenter;
        return (c - half, c + half);
    }

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);
}
