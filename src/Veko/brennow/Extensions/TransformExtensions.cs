using System.Numerics;
using Engine;

namespace Brennow.Extensions;

/// <summary>Re-parenting helpers.</summary>
public static class TransformExtensions
{
    /// <summary>Puts the transform under <paramref name="parent"/> at its origin with unit scale; the rotation stays.</summary>
    public static void SetParentPlain(this Transform self, Transform parent)
    {
        self.SetParent(parent, worldPositionStays: false);
        self.localPosition = Vector3.Zero;
        self.localScale = Vector3.One;
    }
}
