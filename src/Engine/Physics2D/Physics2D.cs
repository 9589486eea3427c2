using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// Queries and triggers over the enabled 2D colliders: point overlap, ray casts and trigger
/// enter/exit, filtered by layer masks and a layer collision matrix (all layers meet by default).
/// Triggers are found once a frame after the late updates' movements of the frame before; a body
/// disabled or deactivated leaves its pairs without an exit call.
/// </summary>
public static class Physics2D
{
    private static readonly List<Collider2D> colliders = new(256);
    private static readonly uint[] matrix = new uint[LayerMask.LayerCount];
    private static readonly TriggerPairs pairs = new();
    private static int nextId;

    static Physics2D()
    {
        ResetMatrix();
        Hosting.EngineLoop.RegisterReset(() =>
        {
            colliders.Clear();
            pairs.Clear();
            ResetMatrix();
            Physics2DRunner.Forget();
        });
    }

    public const int AllLayers = -1;

    internal static IReadOnlyList<Collider2D> Colliders => colliders;

    internal static int NextId() => Interlocked.Increment(ref nextId);

    private static void ResetMatrix() => Array.Fill(matrix, uint.MaxValue);

    /// <summary>Whether bodies on the two layers form trigger pairs.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => (matrix[Check(layer1)] & (1u << Check(layer2))) == 0;

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        Check(layer1); Check(layer2);
        if (ignore)
        {
            matrix[layer1] &= ~(1u << layer2);
            matrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            matrix[layer1] |= 1u << layer2;
            matrix[layer2] |= 1u << layer1;
        }
    }

    /// <summary>Makes every layer pair ignore each other, so a project can then name the pairs that meet.</summary>
    public static void IgnoreAllLayerCollisions() => Array.Clear(matrix);

    private static int Check(int layer) =>
        (uint)layer < LayerMask.LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");

    internal static bool LayersMeet(int a, int b) => (matrix[a] & (1u << b)) != 0;

    /// <summary>The first enabled body on the mask's layers that holds the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        foreach (Collider2D c in colliders)
            if (InMask(c, layerMask) && c.OverlapPoint(point)) return c;
        return null;
    }

    /// <summary>Adds every enabled body on the mask's layers that holds the point; returns how many were added.</summary>
    public static int OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> results)
    {
        int before = results.Count;
        foreach (Collider2D c in colliders)
            if (InMask(c, layerMask) && c.OverlapPoint(point)) results.Add(c);
        return results.Count - before;
    }

    /// <summary>
    /// Adds every body on the mask's layers that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="distance"/>, nearest first
    /// (a body holding the origin is met at distance 0). Returns how many were added.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        int before = results.Count;
        float length = direction.Length();
        if (length < 1e-9f || !(distance >= 0)) return 0;
        Vector2 unit = direction / length;
        foreach (Collider2D c in colliders)
        {
            if (!InMask(c, layerMask)) continue;
            float? t = c.RayEntry(origin, unit, distance);
            if (t is float d) results.Add(new RaycastHit2D(c, origin + unit * d, d));
        }
        int added = results.Count - before;
        if (added > 1) results.Sort(before, added, HitOrder.Instance);
        return added;
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers)
    {
        var list = new List<RaycastHit2D>();
        RaycastAll(origin, direction, distance, layerMask, list);
        return list.ToArray();
    }

    /// <summary>The nearest body the ray meets, or null.</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers)
    {
        RaycastHit2D? best = null;
        float length = direction.Length();
        if (length < 1e-9f || !(distance >= 0)) return null;
        Vector2 unit = direction / length;
        foreach (Collider2D c in colliders)
        {
            if (!InMask(c, layerMask)) continue;
            if (c.RayEntry(origin, unit, distance) is float d && (best is null || d < best.Value.distance))
                best = new RaycastHit2D(c, origin + unit * d, d);
        }
        return best;
    }

    private static bool InMask(Collider2D c, int layerMask) => (layerMask & (1 << c.gameObject.layer)) != 0;

    /// <summary>Whether the two bodies' shapes overlap (touching counts).</summary>
    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        var (amin, amax) = a.Bounds;
        var (bmin, bmax) = b.Bounds;
        if (amax.X < bmin.X || bmax.X < amin.X || amax.Y < bmin.Y || bmax.Y < amin.Y) return false;
        return (a, b) switch
        {
            (CircleCollider2D ca, CircleCollider2D cb) => Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= Square(ca.WorldRadius + cb.WorldRadius),
            (CircleCollider2D ca, _) => CircleBox(ca, bmin, bmax),
            (_, CircleCollider2D cb) => CircleBox(cb, amin, amax),
            _ => true,
        };
    }

    private static bool CircleBox(CircleCollider2D c, Vector2 min, Vector2 max)
    {
        Vector2 centre = c.WorldCenter;
        Vector2 nearest = Vector2.Clamp(centre, min, max);
        return Vector2.DistanceSquared(centre, nearest) <= Square(c.WorldRadius);
    }

    private static float Square(float v) => v * v;

    internal static void Register(Collider2D c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        Physics2DRunner.EnsureRunning();
    }

    internal static void Unregister(Collider2D c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        Collider2D moved = colliders[last];
        colliders[i] = moved;
        moved.registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
    }

    /// <summary>Finds this frame's trigger pairs and calls enter and exit handlers.</summary>
    internal static void StepTriggers() => pairs.Step(colliders);

    private sealed class HitOrder : IComparer<RaycastHit2D>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RaycastHit2D x, RaycastHit2D y) => x.distance.CompareTo(y.distance);
    }
}
