using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Swing: a symmetric sine in-out.</summary>
public sealed class Swing : IInterpolation
{
    public float Apply(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
}
