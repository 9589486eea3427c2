using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Spring: overshoots, then settles at 1.</summary>
public sealed class Spring : IInterpolation
{
    public float Apply(float t) => (1f + 1.2f * (1f - t)) * (MathF.Sin(MathF.PI * t * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t);
}
