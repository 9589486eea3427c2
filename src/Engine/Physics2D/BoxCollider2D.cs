/*
 * Answers point and ray queries for a box whose corners are asked of BoxBounds at each query, so a
 * changed size counts from the next one; a point exactly on an edge is inside.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>An axis-aligned box body; rotation is not applied.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override (Vector2 min, Vector2 max) Bounds => BoxBounds(size);

    public override bool OverlapPoint(Vector2 point)
    {
        var (min, max) = Bounds;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    internal override float? RayEntry(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var (min, max) = Bounds;
        return BoxRayEntry(origin, direction, maxDistance, min, max);
    }
}
