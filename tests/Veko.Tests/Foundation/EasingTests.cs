/*
 * Checks the easing curves at three levels: the bare shape, the raw Forward and Return forms, and
 * the In, Out and InOut forms that blend between two values. Each curve is a type implementing
 * IInterpolation, which Easing takes as its type argument and applies to floats, vectors or
 * colours. The blending forms clamp the time but not the curve's value, so curves that overshoot
 * may leave the range between the two ends.
 */
using System.Numerics;
using Brennow.EasingFunctions;
using Engine.Rendering;

namespace Veko.Tests.Foundation;

public class EasingTests
{
    /// <summary>
    /// Each row holds the curve's values at 0, 0.25, 0.5, 0.75 and 1; for Cubic, 0.25 cubed is
    /// 0.015625.
    /// </summary>
    [Theory]
    [InlineData(typeof(Linear), 0.000000f, 0.250000f, 0.500000f, 0.750000f, 1.000000f)]
    [InlineData(typeof(Quadratic), 0.000000f, 0.062500f, 0.250000f, 0.562500f, 1.000000f)]
    [InlineData(typeof(Cubic), 0.000000f, 0.015625f, 0.125000f, 0.421875f, 1.000000f)]
    [InlineData(typeof(Quartic), 0.000000f, 0.003906f, 0.062500f, 0.316406f, 1.000000f)]
    [InlineData(typeof(Quintic), 0.000000f, 0.000977f, 0.031250f, 0.237305f, 1.000000f)]
    [InlineData(typeof(Sine), 0.000000f, 0.076120f, 0.292893f, 0.617317f, 1.000000f)]
    [InlineData(typeof(Circle), 0.000000f, 0.031754f, 0.133975f, 0.338562f, 1.000000f)]
    [InlineData(typeof(Expornential), 0.000977f, 0.005524f, 0.031250f, 0.176777f, 1.000000f)]
    [InlineData(typeof(Back), 0.000000f, -0.064137f, -0.087698f, 0.182590f, 1.000000f)]
    [InlineData(typeof(Elastic), 0.000000f, -0.005104f, -0.022097f, 0.067649f, 1.000000f)]
    [InlineData(typeof(Bounce), 0.000000f, 0.027344f, 0.234375f, 0.527344f, 1.000000f)]
    [InlineData(typeof(Spring), 0.000000f, 0.663337f, 1.051016f, 0.986345f, 1.000000f)]
    [InlineData(typeof(Swing), 0.000000f, 0.146447f, 0.500000f, 0.853553f, 1.000000f)]
    public void Curve_matches_reference_values(Type curve, float v0, float v25, float v50, float v75, float v100)
    {
        var shape = (IInterpolation)Activator.CreateInstance(curve)!;
        float[] expected = [v0, v25, v50, v75, v100];
        float[] ts = [0f, 0.25f, 0.5f, 0.75f, 1f];
        for (int i = 0; i < ts.Length; i++)
            Assert.Equal(expected[i], shape.Apply(ts[i]), 1e-4f);
    }

    [Fact]
    public void Ends_come_from_the_arguments_and_clamp_outside_the_range()
    {
        // The bare curve starts at 2 to the power -10, about 0.000977, so an exact 0 here shows
        // that the end is taken from the argument and not computed.
        Assert.Equal(0f, Easing<Expornential>.In(0f, 1f, 0f));
        Assert.Equal(1f, Easing<Expornential>.In(0f, 1f, 1f));
        Assert.Equal(3f, Easing<Back>.InOut(3f, 7f, -0.5f));
        Assert.Equal(7f, Easing<Back>.Out(3f, 7f, 1.5f));
        // The raw forms do not clamp.
        Assert.Equal(1.5f * 1.5f, Easing<Quadratic>.Forward(1.5f), 1e-6f);
        // Return mirrors Forward as 1 - Forward(1 - t): for -0.5 that is 1 - 1.5 * 1.5 = -1.25.
        Assert.Equal(-1.25f, Easing<Quadratic>.Return(-0.5f), 1e-6f);
    }

    [Fact]
    public void Mirrored_and_round_trip_forms_give_the_documented_halfway_values()
    {
        Assert.Equal(0.5f, Easing<Cubic>.InOut(0f, 1f, 0.5f), 1e-6f);
        Assert.Equal(0.875f, Easing<Cubic>.Out(0f, 1f, 0.5f), 1e-6f);
        Assert.Equal(0.9375f, Easing<Quartic>.Out(0f, 1f, 0.5f), 1e-6f);
        // In the first half InOut is half the curve at double the time: 0.5 cubed is 0.125, halved
        // 0.0625, which times 10, 20 and 30 gives the three components.
        var v = Easing<Cubic>.InOut(Vector3.Zero, new Vector3(10, 20, 30), 0.25f);
        Assert.Equal(0.625f, v.X, 1e-5f);
        Assert.Equal(1.25f, v.Y, 1e-5f);
        Assert.Equal(1.875f, v.Z, 1e-5f);
        Assert.Equal(new Vector2(1, 2), Easing<Sine>.Out(new Vector2(1, 2), new Vector2(5, 6), 0f));
        // Alpha is blended like the other channels, from 0 to 0.5.
        var c = Easing<Linear>.In(ColorF.Clear, ColorF.White, 0.5f);
        Assert.Equal(new ColorF(0.5f, 0.5f, 0.5f, 0.5f), c);
    }

    [Fact]
    public void Overshooting_curves_pass_through_unclamped()
    {
        // Samples 0.01 to 0.99 and leaves out the ends, which come from the arguments. Back dips
        // to about -0.1 below its start; a clamp on the result would lift this minimum to 0.
        float min = Enumerable.Range(1, 99).Select(i => Easing<Back>.In(0f, 1f, i / 100f)).Min();
        Assert.InRange(min, -0.11f, -0.09f);
        float max = Enumerable.Range(1, 99).Select(i => Easing<Spring>.In(0f, 1f, i / 100f)).Max();
        Assert.True(max > 1f);
    }
}
