/*
 * Gives Easing<Quintic> its curve by handing t straight to EaseFunctions.QuintShape.
 */
using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Quintic ease-in: t^5.</summary>
public sealed class Quintic : IInterpolation
{
    public float Apply(float t) => EaseFunctions.QuintShape(t);
}
