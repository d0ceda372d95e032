using System.Runtime.InteropServices;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// A value over clip time: a child's position, Euler rotation in degrees or scale, the root's
/// displacement or turn, a parameter a clip drives, a size over a particle's life. Curves hold
/// <see cref="float"/> or <see cref="System.Numerics.Vector3"/> values.
/// </summary>
[AuthoredData]
public sealed class Curve<T>
    where T : struct
{
    private static readonly ICurveArithmetic<T> Sums = CurveArithmetic.For<T>();

    public List<CurveKey<T>> keys = new();
    public CurveInterpolation interpolation = CurveInterpolation.Smooth;

    public Curve()
    {
    }

    public Curve(CurveInterpolation interpolation, params CurveKey<T>[] keys)
    {
        this.interpolation = interpolation;
        this.keys.AddRange(keys);
    }

    /// <summary>
    /// The value at <paramref name="time"/>, clamped to the first and last key. With a positive
    /// <paramref name="loopLength"/> and keys at 0 and at that length, smooth tangents wrap round.
    /// An empty curve reads zero.
    /// </summary>
    public T Evaluate(float time, float loopLength = 0f)
    {
        var k = CollectionsMarshal.AsSpan(keys);
        if (k.Length == 0)
        {
            return default;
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
                return Sums.Add(a, Sums.Scale(Sums.Subtract(b, a), seg.U));
        }

        var wrap = CurveWrap.Wraps(k, loopLength);
        seg.Basis(out var h00, out var h10, out var h01, out var h11);
        var sum = Sums.Add(Sums.Scale(a, h00), Sums.Scale(Tangent(k, i, wrap, loopLength), h10));
        sum = Sums.Add(sum, Sums.Scale(b, h01));
        return Sums.Add(sum, Sums.Scale(Tangent(k, i + 1, wrap, loopLength), h11));
    }

    /// <summary>
    /// The value at an unwrapped <paramref name="time"/> of a curve that repeats every
    /// <paramref name="loopLength"/>: each whole loop before it adds the curve's change over one loop,
    /// so a walk's root displacement keeps growing instead of jumping back. A length of 0 or less
    /// reads the curve once, like <see cref="Evaluate"/>.
    /// </summary>
    public T EvaluateRepeating(double time, float loopLength)
    {
        if (loopLength <= 0f)
        {
            return Evaluate((float)time);
        }

        var loops = Math.Floor(time / loopLength);
        var frac = (float)(time - (loops * loopLength));
        var perLoop = Sums.Subtract(Evaluate(loopLength), Evaluate(0f));
        return Sums.Add(Sums.Scale(perLoop, (float)loops), Evaluate(frac, loopLength));
    }

    private static T Tangent(ReadOnlySpan<CurveKey<T>> k, int i, bool wrap, float length)
    {
        CurveWrap.Neighbours(k.Length, i, wrap, out var prev, out var prevShift, out var next, out var nextShift);
        var dt = (k[next].time + (nextShift * length)) - (k[prev].time + (prevShift * length));
        return dt > 1e-6f ? Sums.Divide(Sums.Subtract(k[next].value, k[prev].value), dt) : default;
    }
}
