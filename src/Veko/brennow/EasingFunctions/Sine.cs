/*
 * Lets Easing<Sine> take its curve from EaseFunctions.SineShape, with t passed on unclamped.
 */
using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Sine ease-in: 1 - cos(t pi/2).</summary>
public sealed class Sine : IInterpolation
{
    public float Apply(float t) => EaseFunctions.SineShape(t);
}
