using Engine.Tweening;

namespace Brennow.EasingFunctions;

/// <summary>Back ease-in: dips below 0 before it rises (overshoot 1.70158).</summary>
public sealed class Back : IInterpolation
{
    public float Apply(float t) => EaseFunctions.BackShape(t);
}
