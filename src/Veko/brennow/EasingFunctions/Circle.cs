/*
 * Adapts EaseFunctions.CircShape to IInterpolation, so Easing<Circle> can use it as its curve.
 */
using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Circular ease-in: 1 - sqrt(1 - t^2).</summary>
public sealed class Circle : IInterpolation
{
    public float Apply(float t) => EaseFunctions.CircShape(t);
}
