/*
 * Passes t unclamped to EaseFunctions.CubicShape; Easing<Cubic> handles the ends itself.
 */
using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Cubic ease-in: t^3.</summary>
public sealed class Cubic : IInterpolation
{
    public float Apply(float t) => EaseFunctions.CubicShape(t);
}
