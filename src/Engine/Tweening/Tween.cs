using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Entry points of the tweening package; the frame loop steps <see cref="Manager"/>.</summary>
public static partial class Tween
{
    /// <summary>The curve a tween gets unless it is given another.</summary>
    public const Ease DefaultEase = Ease.OutExpo;

    public static TweenManager Manager { get; set; } = new();

    public static float LerpFloat(float a, float b, float p) => a + (b - a) * p;
    public static Vector2 LerpVector2(Vector2 a, Vector2 b, float p) => a + (b - a) * p;
    public static Vector3 LerpVector3(Vector3 a, Vector3 b, float p) => a + (b - a) * p;
    /// <summary>Colour lerp without clamping, so overshooting curves pass through.</summary>
    public static ColorF LerpColor(ColorF a, ColorF b, float p) =>
        new(a.R + (b.R - a.R) * p, a.G + (b.G - a.G) * p, a.B + (b.B - a.B) * p, a.A + (b.A - a.A) * p);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each step.</summary>
    public static ValueTweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Add(new ValueTweener<float>(from, to, duration, onValue, LerpFloat));

    public static ValueTweener<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Add(new ValueTweener<Vector3>(from, to, duration, onValue, LerpVector3));

    public static ValueTweener<ColorF> Value(ColorF from, ColorF to, float duration, Action<ColorF> onValue) =>
        Add(new ValueTweener<ColorF>(from, to, duration, onValue, LerpColor));

    /// <summary>A value read through <paramref name="getter"/> when the tween starts, taken to <paramref name="to"/>.</summary>
    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Add(new ValueTweener<float>(getter(), to, duration, setter, LerpFloat, getter, target));

    public static int Kill(object id, bool complete = false) => Manager.Kill(id, complete);
    public static int KillTarget(object target, bool complete = false) => Manager.KillTarget(target, complete);
    public static int KillAll() => Manager.KillAll();
    public static bool IsTweening(object idOrTarget) => Manager.IsTweening(idOrTarget);
}
