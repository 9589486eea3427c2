/*
 * Forwards to EaseFunctions.QuartShape without state, so Easing<Quartic> can share one instance.
 */
using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Quartic ease-in: t^4.</summary>
public sealed class Quartic : IInterpolation
{
    public float Apply(float t) => EaseFunctions.QuartShape(t);
}
