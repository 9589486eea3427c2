using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Exponential ease-in: 2^(10(t - 1)), not 0 at t = 0.</summary>
public sealed class Expornential : IInterpolation
{
    public float Apply(float t) => EaseFunctions.ExpoShape(t);
}
