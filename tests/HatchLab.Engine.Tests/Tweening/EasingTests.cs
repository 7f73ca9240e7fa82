/*
 * Checks Easing.Evaluate against reference formulas, known midpoints and rules that hold for each
 * Ease value. OutBack and InElastic are compared with double-precision versions at a few points,
 * then scanned for their overshoot and dip. Another sweep goes through the whole enum, so a newly
 * added curve is tested without any change here.
 */
using HatchLab.Engine.Tweening;

namespace HatchLab.Engine.Tests.Tweening;

public class EasingTests
{
    // Reference curves written independently in double precision.
    private static double OutBack(double t)
    {
        const double s = 1.70158;
        double u = t - 1;
        return u * u * ((s + 1) * u + s) + 1;
    }

    /// <summary>
    /// The ends are special-cased because the formula misses zero at the start: at t = 0 it gives
    /// about -0.0005.
    /// </summary>
    private static double InElastic(double t) =>
        t == 0 ? 0 : t == 1 ? 1 : -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * (2 * Math.PI / 3));

    public static TheoryData<Ease, float> ReferencePoints()
    {
        var data = new TheoryData<Ease, float>();
        foreach (var t in new[] { 0.1f, 0.25f, 0.5f, 0.7f, 0.9f, 0.97f })
        {
            data.Add(Ease.OutBack, t);
            data.Add(Ease.InElastic, t);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ReferencePoints))]
    public void Back_and_elastic_follow_the_standard_curves(Ease ease, float t)
    {
        double expected = ease == Ease.OutBack ? OutBack(t) : InElastic(t);
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void OutBack_overshoots_by_about_ten_percent_and_InElastic_dips_below_zero()
    {
        float peak = 0, low = 0;
        for (int i = 0; i <= 1000; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 1000f));
            low = MathF.Min(low, Easing.Evaluate(Ease.InElastic, i / 1000f));
        }
        // The exact peak is about 1.1, near t = 0.58, and steps of a thousandth land close enough
        // for this narrow band.
        Assert.InRange(peak, 1.095f, 1.105f);
        Assert.True(low < -0.1f);
    }

    [Fact]
    public void Every_curve_starts_at_zero_ends_at_one_and_is_continuous()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // Just inside the ends, two decimals leave room for the slope but catch a curve that
            // meets 0 or 1 only through a special case.
            Assert.Equal(0f, Easing.Evaluate(ease, 1e-5f), 2);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-5f), 2);
            // No jumps inside: neighbouring samples stay close (elastic curves are the steepest).
            for (int i = 0; i < 1000; i++)
                Assert.True(MathF.Abs(Easing.Evaluate(ease, (i + 1) / 1000f) - Easing.Evaluate(ease, i / 1000f)) < 0.05f, $"{ease} jumps near {i / 1000f}");
        }
    }

    /// <summary>
    /// OutBounce at 0.5 lies on its second arc: 7.5625 * (0.5 - 1.5 / 2.75)^2 + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Midpoints_of_common_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
}
