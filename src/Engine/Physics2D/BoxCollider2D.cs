using System.Numerics;

namespace Engine.Physics2D;

/// <summary>An axis-aligned box body; rotation is not applied.</summary>
public sealed class BoxCollider2D : Collider2D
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

    public override bool OverlapPoint(Vector2 point)
    {
        var (min, max) = Bounds;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    internal override float? RayEntry(Vector2 origin, Vector2 direction, float maxDistance)
    {
        var (min, max) = Bounds;
        float enter = 0f, exit = maxDistance;
        if (!Slab(origin.X, direction.X, min.X, max.X, ref enter, ref exit)) return null;
        if (!Slab(origin.Y, direction.Y, min.Y, max.Y, ref enter, ref exit)) return null;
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
}
