using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Bounce ease-in: the mirrored bounce ease-out.</summary>
public sealed class Bounce : IInterpolation
{
    public float Apply(float t) => EaseFunctions.BounceShape(t);
}
