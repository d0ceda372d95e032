using System.Numerics;
using Morphstrike.Platform.Animation;

namespace Morphstrike.Platform.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 7.5f)]
    [InlineData(CurveInterpolation.Step, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Step, 1.5f, 10f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 10f)]
    [InlineData(CurveInterpolation.Linear, -3f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 9f, 5f)]
    public void Evaluates_between_and_beyond_keys(CurveInterpolation mode, float time, float expected)
    {
        var curve = new Curve<float>(mode, new(0f, 0f), new(1f, 10f), new(2f, 5f));

        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Fact]
    public void Smooth_curve_does_not_stop_at_an_inner_key()
    {
        // Keys on a straight line: a smooth curve through them must stay on the line, not ease in and out.
        var curve = new Curve<float>(CurveInterpolation.Smooth, new(0f, 0f), new(1f, 1f), new(2f, 2f), new(3f, 3f));

        Assert.Equal(1.25f, curve.Evaluate(1.25f), 4);
        Assert.Equal(0.02f, curve.Evaluate(1.02f) - curve.Evaluate(1f), 3);
    }

    [Fact]
    public void Looping_curve_has_matching_slopes_where_it_starts_again()
    {
        var curve = new Curve<Vector3>();
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            curve.keys.Add(new CurveKey<Vector3>(t, new Vector3(MathF.Sin((2f * MathF.PI * t) + 0.5f), 0f, 0f)));
        }

        const float h = 1e-3f;
        var slopeAtEnd = (curve.Evaluate(1f, 1f).X - curve.Evaluate(1f - h, 1f).X) / h;
        var slopeAtStart = (curve.Evaluate(h, 1f).X - curve.Evaluate(0f, 1f).X) / h;
        var openSlopeAtStart = (curve.Evaluate(h).X - curve.Evaluate(0f).X) / h;

        Assert.Equal(slopeAtStart, slopeAtEnd, 1);
        Assert.InRange(slopeAtStart, 4.6f, 5.9f);
        Assert.NotEqual(slopeAtStart, openSlopeAtStart, 1);
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new Curve<float>().Evaluate(3f));
        Assert.Equal(4f, new Curve<float>(CurveInterpolation.Smooth, new CurveKey<float>(2f, 4f)).Evaluate(-1f));
    }

    [Theory]
    [InlineData(0.5, 1f, 1f)]
    [InlineData(2.5, 1f, 5f)]
    [InlineData(2.5, 0f, 2f)]
    public void A_repeating_curve_carries_each_whole_loops_change_on(double time, float loopLength, float expected)
    {
        var floats = new Curve<float>(CurveInterpolation.Linear, new(0f, 0f), new(1f, 2f));
        var vectors = new Curve<Vector3>(CurveInterpolation.Linear, new(0f, Vector3.Zero), new(1f, new Vector3(0f, 0f, 2f)));

        Assert.Equal(expected, floats.EvaluateRepeating(time, loopLength), 4);
        Assert.Equal(new Vector3(0f, 0f, expected), vectors.EvaluateRepeating(time, loopLength));
    }
}
