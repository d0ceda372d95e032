/*
 * Checks how Curve turns keys into values: between keys, outside them, across a loop's seam and
 * over repeated loops. Evaluate takes a time and an optional loop length that makes a smooth curve
 * treat its end and start as neighbours. EvaluateRepeating also adds up the change of each
 * completed loop, which is what root motion needs. Expected values come from hand-worked numbers,
 * known slopes or a comparison of vector curves with float curves.
 */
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
        // Linear at 1.5 is halfway from 10 to 5, so 7.5. Step keeps the earlier key until the next
        // one is reached. Before the first key and after the last, the curve holds that key's
        // value.
        var curve = new Curve<float>(mode, new(0f, 0f), new(1f, 10f), new(2f, 5f));

        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Fact]
    public void Smooth_curve_does_not_stop_at_an_inner_key()
    {
        // Keys on a straight line: a smooth curve through them must stay on the line, not ease in and out.
        var curve = new Curve<float>(CurveInterpolation.Smooth, new(0f, 0f), new(1f, 1f), new(2f, 2f), new(3f, 3f));

        Assert.Equal(1.25f, curve.Evaluate(1.25f), 4);
        // The line has slope 1, so 0.02 s must add 0.02. A curve that eased to a stop at the key
        // would add almost nothing.
        Assert.Equal(0.02f, curve.Evaluate(1.02f) - curve.Evaluate(1f), 3);
    }

    [Fact]
    public void Looping_curve_has_matching_slopes_where_it_starts_again()
    {
        var curve = new Curve<Vector3>();
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            // One full sine period over eight intervals, so the last key repeats the first one's
            // value. The phase of 0.5 keeps the seam away from a peak, where the slope would be
            // zero and prove little.
            curve.keys.Add(new CurveKey<Vector3>(t, new Vector3(MathF.Sin((2f * MathF.PI * t) + 0.5f), 0f, 0f)));
        }

        const float h = 1e-3f;
        // Slopes are measured as small differences just before the end and just after the start,
        // with the loop length given as 1.
        var slopeAtEnd = (curve.Evaluate(1f, 1f).X - curve.Evaluate(1f - h, 1f).X) / h;
        var slopeAtStart = (curve.Evaluate(h, 1f).X - curve.Evaluate(0f, 1f).X) / h;
        var openSlopeAtStart = (curve.Evaluate(h).X - curve.Evaluate(0f).X) / h;

        Assert.Equal(slopeAtStart, slopeAtEnd, 1);
        // The exact sine has a slope of 2π·cos(0.5), about 5.5, at the seam; the range allows for
        // the curve only approximating it.
        Assert.InRange(slopeAtStart, 4.6f, 5.9f);
        // Without a loop length the start has no neighbour before it, so its slope must come out
        // different.
        Assert.NotEqual(slopeAtStart, openSlopeAtStart, 1);
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        // A curve without keys gives zero, and a single key gives its value even at times before
        // it.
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

    /// <summary>Times before, inside (on and between keys, across the wrap) and after a 2 s curve.</summary>
    public static TheoryData<CurveInterpolation, float, float> ChannelCases()
    {
        var data = new TheoryData<CurveInterpolation, float, float>();
        foreach (var mode in new[] { CurveInterpolation.Step, CurveInterpolation.Linear, CurveInterpolation.Smooth })
        {
            foreach (var time in new[] { -0.5f, 0f, 0.3f, 0.5f, 1.25f, 1.9f, 2f, 3f })
            {
                // Each time is tried without looping and with a loop as long as the curve.
                data.Add(mode, time, 0f);
                data.Add(mode, time, 2f);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public void A_vector_curve_reads_each_channel_as_a_float_curve_of_the_same_keys(CurveInterpolation mode, float time, float loopLength)
    {
        // The keys are unevenly spaced, so tangents that ignored the spacing of neighbours could
        // not hide. Each channel ends on its starting value, which closes the loop.
        float[] times = { 0f, 0.5f, 1.25f, 2f };
        var x = new[] { 1f, -2f, 4f, 1f };
        var y = new[] { 0f, 3f, 3.5f, 0f };
        var z = new[] { -1f, 0.25f, -6f, -1f };
        var vectors = new Curve<Vector3> { interpolation = mode };
        var channels = new[] { new Curve<float> { interpolation = mode }, new Curve<float> { interpolation = mode }, new Curve<float> { interpolation = mode } };
        for (var i = 0; i < times.Length; i++)
        {
            vectors.keys.Add(new CurveKey<Vector3>(times[i], new Vector3(x[i], y[i], z[i])));
            channels[0].keys.Add(new CurveKey<float>(times[i], x[i]));
            channels[1].keys.Add(new CurveKey<float>(times[i], y[i]));
            channels[2].keys.Add(new CurveKey<float>(times[i], z[i]));
        }

        var v = vectors.Evaluate(time, loopLength);
        // Adding 4 s moves the time two whole loops on when the loop length is 2, and past the
        // last key when it is 0.
        var repeated = vectors.EvaluateRepeating(time + 4.0, loopLength);

        Assert.Equal(channels[0].Evaluate(time, loopLength), v.X, 5);
        Assert.Equal(channels[1].Evaluate(time, loopLength), v.Y, 5);
        Assert.Equal(channels[2].Evaluate(time, loopLength), v.Z, 5);
        Assert.Equal(channels[0].EvaluateRepeating(time + 4.0, loopLength), repeated.X, 4);
        Assert.Equal(channels[1].EvaluateRepeating(time + 4.0, loopLength), repeated.Y, 4);
        Assert.Equal(channels[2].EvaluateRepeating(time + 4.0, loopLength), repeated.Z, 4);
    }

    [Fact]
    public void A_curve_of_a_value_kind_it_cannot_sum_is_refused()
    {
        // Being numeric is not enough: int and double are refused by the constructor itself, with
        // or without keys, before any evaluation.
        Assert.Throws<NotSupportedException>(() => new Curve<int>());
        Assert.Throws<NotSupportedException>(() => new Curve<double>(CurveInterpolation.Linear, new CurveKey<double>(0f, 1.0)));
    }
}
