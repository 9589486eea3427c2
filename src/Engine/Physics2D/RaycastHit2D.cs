using System.Numerics;

namespace Engine.Physics2D;

/// <summary>One body met by a ray: where the ray entered it and how far along.</summary>
public readonly record struct RaycastHit2D(Collider2D collider, Vector2 point, float distance);
