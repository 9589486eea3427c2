/*
 * Returns progress unchanged, so Easing<Linear>.In(10, 20, 0.25) gives 12.5.
 */
using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Linear: t.</summary>
public sealed class Linear : IInterpolation
{
    public float Apply(float t) => t;
}
