/*
 * Selects the curve EaseFunctions.Evaluate computes; a member without an arm in its switch throws
 * once progress lies strictly between 0 and 1.
 */
namespace Engine.Tweening;

/// <summary>Named ease curves of the tweening package.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
