namespace Engine.Tweening;

/// <summary>
/// The one home of the easing maths, in single precision. The <c>*Shape</c> functions are
/// the raw ease-in curves (no end clamping); <see cref="Mirror"/> and <see cref="RoundTrip"/>
/// turn any of them into its ease-out and in-out forms.
/// </summary>
public static class EaseFunctions
{
    public const float HalfPi = 1.5707964f;
    public const float BackOvershoot = 1.70158f;
    public const float BounceK = 7.5625f;

    public static float QuadShape(float t) => t * t;
    public static float CubicShape(float t) => t * t * t;
    public static float QuartShape(float t) => t * t * t * t;
    public static float QuintShape(float t) => t * t * t * t * t;
    public static float SineShape(float t) => 1f - MathF.Cos(t * HalfPi);
    public static float CircShape(float t) => 1f - MathF.Sqrt(1f - t * t);
    /// <summary>2^(10(t-1)); about 0.000977, not 0, at t = 0.</summary>
    public static float ExpoShape(float t) => MathF.Pow(2f, 10f * (t - 1f));
    public static float BackShape(float t) => t * t * (2.70158f * t - BackOvershoot);

    /// <summary>The bounce ease-out.</summary>
    public static float BounceOut(float a)
    {
        if (a < 0.36363637f) return BounceK * a * a;
        if (a < 0.72727275f) { a -= 0.54545456f; return BounceK * a * a + 0.75f; }
        if (a < 0.90909094f) { a -= 0.8181818f; return BounceK * a * a + 0.9375f; }
        a -= 0.95454544f;
        return BounceK * a * a + 0.984375f;
    }

    public static float BounceShape(float t) => 1f - BounceOut(1f - t);

    /// <summary>Elastic ease-out: a decaying sine around 1, exactly 0 and 1 at the ends.</summary>
    public static float ElasticOut(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float c4 = 2f * MathF.PI / 3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
    }

    /// <summary>The mirrored curve (ease-out of an ease-in shape): 1 - f(1 - t).</summary>
    public static float Mirror(Func<float, float> shape, float t) => 1f - shape(1f - t);

    /// <summary>First half the shape, second half its mirror, each squeezed into half the range.</summary>
    public static float RoundTrip(Func<float, float> shape, float t) =>
        t < 0.5f ? shape(2f * t) * 0.5f : Mirror(shape, (t - 0.5f) * 2f) * 0.5f + 0.5f;

    private static readonly Func<float, float> Quad = QuadShape, Cubic = CubicShape, Quart = QuartShape,
        Quint = QuintShape, Sine = SineShape, Circ = CircShape, Expo = ExpoShape, Back = BackShape,
        Bounce = BounceShape, Elastic = t => 1f - ElasticOut(1f - t);

    /// <summary>The eased value of a named curve at progress t (0..1); exact 0 and 1 at the ends.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => Sine(t), Ease.OutSine => Mirror(Sine, t), Ease.InOutSine => RoundTrip(Sine, t),
            Ease.InQuad => Quad(t), Ease.OutQuad => Mirror(Quad, t), Ease.InOutQuad => RoundTrip(Quad, t),
            Ease.InCubic => Cubic(t), Ease.OutCubic => Mirror(Cubic, t), Ease.InOutCubic => RoundTrip(Cubic, t),
            Ease.InQuart => Quart(t), Ease.OutQuart => Mirror(Quart, t), Ease.InOutQuart => RoundTrip(Quart, t),
            Ease.InQuint => Quint(t), Ease.OutQuint => Mirror(Quint, t), Ease.InOutQuint => RoundTrip(Quint, t),
            Ease.InExpo => Expo(t), Ease.OutExpo => Mirror(Expo, t), Ease.InOutExpo => RoundTrip(Expo, t),
            Ease.InCirc => Circ(t), Ease.OutCirc => Mirror(Circ, t), Ease.InOutCirc => RoundTrip(Circ, t),
            Ease.InBack => Back(t), Ease.OutBack => Mirror(Back, t), Ease.InOutBack => RoundTrip(Back, t),
            Ease.InElastic => Elastic(t), Ease.OutElastic => ElasticOut(t), Ease.InOutElastic => RoundTrip(Elastic, t),
            Ease.InBounce => Bounce(t), Ease.OutBounce => BounceOut(t), Ease.InOutBounce => RoundTrip(Bounce, t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
        };
    }

    /// <summary>Looks a curve up by its name ("OutQuad"; case-insensitive).</summary>
    public static bool TryParse(string name, out Ease ease) => Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);
}
