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

    public override (Vector2 min, Vector2 max) Bounds => BoxBounds(size);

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
        // The straight part between the end centres, as wide as the ends.
        Vector2 half = a.X == b.X ? new Vector2(r, (b.Y - a.Y) * 0.5f) : new Vector2((b.X - a.X) * 0.5f, r);
        Vector2 c = (a + b) * 0.5f;
        float? best = BoxRayEntry(origin, direction, maxDistance, c - half, c + half);
        foreach (Vector2 end in (ReadOnlySpan<Vector2>)[a, b])
            if (CircleRayEntry(origin, direction, maxDistance, end, r) is float t && (best is null || t < best)) best = t;
        return best;
    }
}
