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

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);
}
