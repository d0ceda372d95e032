using System.Runtime.InteropServices;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>A float over clip time (a root-motion channel, a parameter a clip drives, a size over a particle's life).</summary>
[AuthoredData]
public sealed class FloatCurve
{
    public List<FloatKey> keys = new();
    public CurveInterpolation interpolation = CurveInterpolation.Smooth;

    public FloatCurve()
    {
    }

    public FloatCurve(CurveInterpolation interpolation, params FloatKey[] keys)
    {
        this.interpolation = interpolation;
        this.keys.AddRange(keys);
    }

    /// <summary>A curve from alternating time, value pairs.</summary>
    public static FloatCurve Of(CurveInterpolation interpolation, params float[] timeValuePairs)
    {
        var curve = new FloatCurve { interpolation = interpolation };
        for (var i = 0; i + 1 < timeValuePairs.Length; i += 2)
        {
            curve.keys.Add(new FloatKey(timeValuePairs[i], timeValuePairs[i + 1]));
        }

        return curve;
    }

    /// <summary>
    /// The value at <paramref name="time"/>, clamped to the first and last key. With a positive
    /// <paramref name="loopLength"/> and keys at 0 and at that length, smooth tangents wrap round.
    /// An empty curve reads 0.
    /// </summary>
    public float Evaluate(float time, float loopLength = 0f)
    {
        var k = CollectionsMarshal.AsSpan(keys);
        if (k.Length == 0)
        {
            return 0f;
        }

        if (k.Length == 1)
        {
            return k[0].value;
        }

        var seg = CurveSegment.Find(k, time);
        var i = seg.Index;
        var a = k[i].value;
        var b = k[i + 1].value;
        switch (interpolation)
        {
            case CurveInterpolation.Step:
                return seg.U >= 1f ? b : a;
            case CurveInterpolation.Linear:
                return a + ((b - a) * seg.U);
        }

        var wrap = CurveWrap.Wraps(k, loopLength);
        seg.Basis(out var h00, out var h10, out var h01, out var h11);
        return (h00 * a) + (h10 * Tangent(k, i, wrap, loopLength)) + (h01 * b) + (h11 * Tangent(k, i + 1, wrap, loopLength));
    }

    private static float Tangent(ReadOnlySpan<FloatKey> k, int i, bool wrap, float length)
    {
        CurveWrap.Neighbours(k.Length, i, wrap, out var prev, out var prevShift, out var next, out var nextShift);
        var dt = (k[next].time + (nextShift * length)) - (k[prev].time + (prevShift * length));
        return dt > 1e-6f ? (k[next].value - k[prev].value) / dt : 0f;
    }
}
