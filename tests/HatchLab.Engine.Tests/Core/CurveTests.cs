/*
 * Checks that Curve.Evaluate runs in straight lines between keys, holds the end values outside
 * them, and ignores the order in which keys are written.
 */
using HatchLab.Engine.Mathematics;

namespace HatchLab.Engine.Tests.Core;

public class CurveTests
{
    /// <summary>
    /// Halfway from 0.2 to 0.6 gives 0.5, and halfway down from 1 to 0.5 gives 0.75.
    /// </summary>
    private static readonly Curve Ramp = new(new CurveKey(0.2f, 0f), new CurveKey(0.6f, 1f), new CurveKey(1f, 0.5f));

    [Theory]
    [InlineData(-1f, 0f)]   // held before the first key
    [InlineData(0.2f, 0f)]
    [InlineData(0.4f, 0.5f)] // straight line between keys
    [InlineData(0.6f, 1f)]
    [InlineData(0.8f, 0.75f)]
    [InlineData(3f, 0.5f)]  // held after the last key
    public void Values_run_straight_between_keys_and_hold_beyond_the_ends(float t, float expected) =>
        Assert.Equal(expected, Ramp.Evaluate(t), 5);

    [Fact]
    public void Keys_written_out_of_order_give_the_same_curve_and_no_keys_give_one()
    {
        var shuffled = new Curve(new CurveKey(1f, 0.5f), new CurveKey(0.2f, 0f), new CurveKey(0.6f, 1f));
        foreach (float t in new[] { 0f, 0.3f, 0.6f, 0.9f, 1.5f })
            Assert.Equal(Ramp.Evaluate(t), shuffled.Evaluate(t), 5);
        // With no keys, the value is 1.
        Assert.Equal(1f, new Curve().Evaluate(0.3f));
    }
}
