/*
 * Swings around 0 with growing height; at t = 1, sin(6.5 pi) = 1 and 2^0 = 1, so it ends at 1.
 */
using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Elastic ease-in with 6.5 half-waves.</summary>
public sealed class Elastic : IInterpolation
{
    public float Apply(float t) => MathF.Sin(6.5f * MathF.PI * t) * MathF.Pow(2f, 10f * (t - 1f));
}
