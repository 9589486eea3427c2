/*
 * Builds tweens that drive transforms, canvas groups and graphics, and registers them through Add.
 * Each property tween gives ValueTweener a setter, a getter and a destroyed check. The getter
 * reads the start again when the tween begins, so a delayed tween sets off from the value at that
 * moment. Passing the target as well lets KillTarget and IsTweening find the tween by its object.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of engine objects; each ends silently when its target is destroyed.</summary>
public static partial class Tween
{
    public static ValueTweener<Vector3> Move(Transform target, Vector3 to, float duration) =>
        Add(new ValueTweener<Vector3>(target.position, to, duration, v => target.position = v, LerpVector3, () => target.position, target, Gone(target)));

    public static ValueTweener<Vector3> LocalMove(Transform target, Vector3 to, float duration) =>
        Add(new ValueTweener<Vector3>(target.localPosition, to, duration, v => target.localPosition = v, LerpVector3, () => target.localPosition, target, Gone(target)));

    /// <summary>
    /// The lerp is not clamped: from 0 to 10 with OutBack, the value is about 10.88 at half the
    /// duration before it settles on 10.
    /// </summary>
    public static ValueTweener<Vector3> Scale(Transform target, Vector3 to, float duration) =>
        Add(new ValueTweener<Vector3>(target.localScale, to, duration, v => target.localScale = v, LerpVector3, () => target.localScale, target, Gone(target)));

    public static ValueTweener<float> Fade(CanvasGroup target, float to, float duration) =>
        Add(new ValueTweener<float>(target.alpha, to, duration, v => target.alpha = v, LerpFloat, () => target.alpha, target, Gone(target)));

    /// <summary>Fades a graphic's own colour alpha.</summary>
    public static ValueTweener<float> Fade(Graphic target, float to, float duration) =>
        Add(new ValueTweener<float>(target.color.A, to, duration, v => target.color = target.color.WithAlpha(v), LerpFloat, () => target.color.A, target, Gone(target)));

    /// <summary>
    /// Writes all four channels, so a Fade running on the same graphic competes for alpha, and the
    /// tween added later wins each frame.
    /// </summary>
    public static ValueTweener<ColorF> Color(Graphic target, ColorF to, float duration) =>
        Add(new ValueTweener<ColorF>(target.color, to, duration, v => target.color = v, LerpColor, () => target.color, target, Gone(target)));

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/>, <paramref name="vibrato"/>
    /// times a second, fading out; the position ends exactly where it started.
    /// </summary>
    public static ShakeTweener Shake(Transform target, float duration, Vector3 strength, int vibrato = 10, int seed = 0) =>
        Add(new ShakeTweener(target, duration, strength, vibrato, seed));

    private static T Add<T>(T tween) where T : Tweener
    {
        // Runs before the add so that an object exists to step the manager.
        TweenRunner.EnsureRunning();
        return Manager.Add(tween);
    }

    /// <summary>
    /// Tweener.Step asks this before it applies a value, so the setter is not run on a destroyed
    /// target; no callback runs either, not even OnKill.
    /// </summary>
    private static Func<bool> Gone(Object target) => () => !target;
}
