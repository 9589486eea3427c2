/*
 * Supplies EaseFunctions.QuadShape to Easing<Quadratic>, which mirrors it for the decelerating
 * form.
 */
using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Quadratic ease-in: t^2.</summary>
public sealed class Quadratic : IInterpolation
{
    public float Apply(float t) => EaseFunctions.QuadShape(t);
}
