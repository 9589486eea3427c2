using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// A capsule body: a box of <see cref="size"/> with fully rounded ends, upright when it is at least
/// as tall as wide, else lying. Point and ray queries use the exact shape; trigger pairs with it
/// are judged by its bounds. Rotation is not applied.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override (Vector2 min, Vector2 max) Bounds
    {
        get
        {
            Vector2 half = size * WorldScale * 0.5f;
            Vector2 c = WorldCenter;
            return (c - half, c + half);
        }
    }

    /// <summary>The end circles' centres and radius in world space (equal centres: a circle).</summary>
    private (Vector2 a, Vector2 b, float radius) Segment()
    {
        Vector2 s = size * WorldScale;
        Vector2 c = WorldCenter;
        if (s.Y >= s.X)
        {
            float r = s.X * 0.5f, reach = s.Y * 0.5f - r;
            return (c - new Vector2(0, reach), c + new Vector2(0, reach), r);
        }
        float radius = s.Y * 0.5f, along = s.X * 0.5f - radius;
        return (c - new Vector2(along, 0), c + new Vector2(along, 0), radius);
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var (a, b, r) = Segment();
        Vector2 ab = b - a;
        float length = ab.LengthSquared();
        float t = length <= 0 ? 0 : Math.Clamp(Vector2.Dot(point - a, ab) / length, 0, 1);
        return Vector2.DistanceSquared(point, a + ab * t) <= r * r;
    }

    // The capsule is the union of its middle box and its two end circles: the ray enters at the nearest of the three.
    internal override float? RayEntry(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var (a, b, r) = Segment();
        Vector2 half = new(MathF.Abs(b.X - a.X) * 0.5f + (a.X == b.X ? r : 0), MathF.Abs(b.Y - a.Y) * 0.5f + (a.Y == b.Y ? r : 0));
        Vector2 c = (a + b) * 0.5f;
        float? best = BoxEntry(origin, direction, maxDistance, c - half, c + half);
        foreach (Vector2 end in (ReadOnlySpan<Vector2>)[a, b])
            if (CircleEntry(origin, direction, maxDistance, end, r) is float t && (best is null || t < best)) best = t;
        return best;
    }

    private static float? BoxEntry(Vector2 o, Vector2 d, float maxDistance, Vector2 min, Vector2 max)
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

    private static float? CircleEntry(Vector2 o, Vector2 d, float maxDistance, Vector2 c, float r)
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
}
