namespace Brennow.EasingFunctions;

/// <summary>A curve shape: maps progress t (meant to lie in 0..1) to an eased value.</summary>
public interface IInterpolation
{
    float Apply(float t);
}
