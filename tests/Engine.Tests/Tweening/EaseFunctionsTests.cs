/*
 * Checks the easing curves as plain functions, with no host or frames involved. One test compares
 * named curves with known values at quarter steps; the other takes each member of Ease through its
 * end points and its name lookup.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    /// <summary>
    /// The columns are t = 0, 0.25, 0.5, 0.75 and 1. InQuad at 0.25 gives 0.25 * 0.25 = 0.0625; the
    /// Back curves leave the range 0 to 1 on purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.000000f, 0.250000f, 0.500000f, 0.750000f, 1.000000f)]
    [InlineData(Ease.InQuad, 0.000000f, 0.062500f, 0.250000f, 0.562500f, 1.000000f)]
    [InlineData(Ease.OutQuad, 0.000000f, 0.437500f, 0.750000f, 0.937500f, 1.000000f)]
    [InlineData(Ease.InOutQuad, 0.000000f, 0.125000f, 0.500000f, 0.875000f, 1.000000f)]
    [InlineData(Ease.OutCubic, 0.000000f, 0.578125f, 0.875000f, 0.984375f, 1.000000f)]
    [InlineData(Ease.InBack, 0.000000f, -0.064137f, -0.087698f, 0.182590f, 1.000000f)]
    [InlineData(Ease.OutBack, 0.000000f, 0.817410f, 1.087697f, 1.064137f, 1.000000f)]
    [InlineData(Ease.OutBounce, 0.000000f, 0.472656f, 0.765625f, 0.972656f, 1.000000f)]
    [InlineData(Ease.OutElastic, 0.000000f, 0.911612f, 1.015625f, 1.005524f, 1.000000f)]
    [InlineData(Ease.OutExpo, 0.000000f, 0.823223f, 0.968750f, 0.994476f, 1.000000f)]
    public void Named_curve_matches_reference_values(Ease ease, float v0, float v25, float v50, float v75, float v100)
    {
        float[] expected = [v0, v25, v50, v75, v100];
        float[] ts = [0f, 0.25f, 0.5f, 0.75f, 1f];
        for (int i = 0; i < ts.Length; i++)
            Assert.Equal(expected[i], EaseFunctions.Evaluate(ease, ts[i]), 1e-5f);
    }

    [Fact]
    public void Every_curve_ends_exactly_at_zero_and_one_and_parses_by_name()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            // Compared without tolerance: 1 - 2^(-10t) gives only about 0.999 at t = 1, so such a
            // curve needs its ends set exactly.
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            Assert.True(EaseFunctions.TryParse(ease.ToString().ToLowerInvariant(), out var parsed));
            Assert.Equal(ease, parsed);
        }
        Assert.False(EaseFunctions.TryParse("OutWobble", out _));
        // Enum.TryParse alone would accept a numeric string, so numbers have to be refused
        // separately.
        Assert.False(EaseFunctions.TryParse("42", out _));
    }
}
