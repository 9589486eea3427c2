/*
 * Computes a value between two ends from progress t, with T supplying the curve. Return and
 * RoundTrip are derived from Forward by mirroring and halving, so a new curve needs only Apply.
 * The scalar In, Out and InOut scale these by the distance between the ends; the vector and colour
 * overloads settle the ends through Ends, then run the scalar form on each component with the same
 * t.
 */
using System.Numerics;
using Engine.Rendering;

namespace Brennow.EasingFunctions;

/// <summary>
/// Interpolation between two values with a curve: In accelerates, Out decelerates, InOut both.
/// The ends come from the arguments, not from the curve; Forward, Return and RoundTrip do not clamp.
/// </summary>
public static class Easing<T> where T : IInterpolation, new()
{
#pragma warning disable IDE1006 // the field keeps its established name
    /// <summary>
    /// One instance per T serves all calls, so a curve should keep no state between calls.
    /// </summary>
    public static readonly T interporation = new();
#pragma warning restore IDE1006

    public static float Forward(float t) => interporation.Apply(t);

    /// <summary>
    /// Turns the curve half a turn about (0.5, 0.5): with t^2, t = 0.25 gives 1 - 0.75^2 = 0.4375.
    /// </summary>
    public static float Return(float t) => 1f - interporation.Apply(1f - t);

    /// <summary>
    /// Each half runs a full curve at half height: with t^2, t = 0.25 gives 0.125 and t = 0.75
    /// gives 0.875.
    /// </summary>
    public static float RoundTrip(float t) => t < 0.5f ? Forward(2f * t) * 0.5f : Return((t - 0.5f) * 2f) * 0.5f + 0.5f;

    /// <summary>
    /// The end checks matter for curves that miss 0 or 1, such as Expornential at t = 0.
    /// </summary>
    public static float In(float from, float to, float t) => t <= 0f ? from : t >= 1f ? to : from + (to - from) * Forward(t);

    public static float Out(float from, float to, float t) => t <= 0f ? from : t >= 1f ? to : from + (to - from) * Return(t);

    public static float InOut(float from, float to, float t) => t <= 0f ? from : t >= 1f ? to : from + (to - from) * RoundTrip(t);

    public static Vector2 In(Vector2 from, Vector2 to, float t) => Ends(from, to, t) ?? new(In(from.X, to.X, t), In(from.Y, to.Y, t));
    public static Vector2 Out(Vector2 from, Vector2 to, float t) => Ends(from, to, t) ?? new(Out(from.X, to.X, t), Out(from.Y, to.Y, t));
    public static Vector2 InOut(Vector2 from, Vector2 to, float t) => Ends(from, to, t) ?? new(InOut(from.X, to.X, t), InOut(from.Y, to.Y, t));

    public static Vector3 In(Vector3 from, Vector3 to, float t) =>
        Ends(from, to, t) ?? new(In(from.X, to.X, t), In(from.Y, to.Y, t), In(from.Z, to.Z, t));
    public static Vector3 Out(Vector3 from, Vector3 to, float t) =>
        Ends(from, to, t) ?? new(Out(from.X, to.X, t), Out(from.Y, to.Y, t), Out(from.Z, to.Z, t));
    public static Vector3 InOut(Vector3 from, Vector3 to, float t) =>
        Ends(from, to, t) ?? new(InOut(from.X, to.X, t), InOut(from.Y, to.Y, t), InOut(from.Z, to.Z, t));

    public static ColorF In(ColorF from, ColorF to, float t) =>
        Ends(from, to, t) ?? new(In(from.R, to.R, t), In(from.G, to.G, t), In(from.B, to.B, t), In(from.A, to.A, t));
    public static ColorF Out(ColorF from, ColorF to, float t) =>
        Ends(from, to, t) ?? new(Out(from.R, to.R, t), Out(from.G, to.G, t), Out(from.B, to.B, t), Out(from.A, to.A, t));
    public static ColorF InOut(ColorF from, ColorF to, float t) =>
        Ends(from, to, t) ?? new(InOut(from.R, to.R, t), InOut(from.G, to.G, t), InOut(from.B, to.B, t), InOut(from.A, to.A, t));

    /// <summary>
    /// Null means t lies between the ends, which sends the caller's ?? on to the per-component
    /// calculation.
    /// </summary>
    private static TV? Ends<TV>(TV from, TV to, float t) where TV : struct => t <= 0f ? from : t >= 1f ? to : null;
}
