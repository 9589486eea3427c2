using System.Numerics;

namespace Veko.Attraction;

/// <summary>A template's body: a box of <see cref="size"/>, or a circle when <see cref="radius"/> is above 0.</summary>
public sealed class ColliderData
{
    public Vector2 size = Vector2.One;
    public float radius;
    public bool trigger;
}
