/*
 * Derives bounds, point test and ray entry from the inherited WorldCenter and WorldRadius on every
 * call, so a moved or rescaled object needs no refresh.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A circle body; its radius scales with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            Vector2 s = WorldScale;
            // WorldScale is already absolute, so mirroring doesn't flip the sign: radius 0.5 at
            // scale (-2, 1) gives 1.
            return radius * MathF.Max(s.X, s.Y);
        }
    }

    public override (Vector2 min, Vector2 max) Bounds
    {
        get
        {
            Vector2 c = WorldCenter;
            var r = new Vector2(WorldRadius);
            return (c - r, c + r);
        }
    }

    public override bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;

    internal override float? RayEntry(Vector2 origin, Vector2 direction, float maxDistance) =>
        CircleRayEntry(origin, direction, maxDistance, WorldCenter, WorldRadius);
}
