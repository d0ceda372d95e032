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
    public List<CurveKey<T>> keys = new();
    public CurveInterpolation interpolation = CurveInterpolation.Smooth;

    public Curve() => CurveArithmetic.Require<T>();

    public Curve(CurveInterpolation interpolation, params CurveKey<T>[] keys)
    {
        CurveArithmetic.Require<T>();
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
                return CurveArithmetic.Add(a, CurveArithmetic.Scale(CurveArithmetic.Subtract(b, a), seg.U));
        }

        var wrap = CurveWrap.Wraps(k, loopLength);
        seg.Basis(out var h00, out var h10, out var h01, out var h11);
        var sum = CurveArithmetic.Add(CurveArithmetic.Scale(a, h00), CurveArithmetic.Scale(Tangent(k, i, wrap, loopLength), h10));
        sum = CurveArithmetic.Add(sum, CurveArithmetic.Scale(b, h01));
        return CurveArithmetic.Add(sum, CurveArithmetic.Scale(Tangent(k, i + 1, wrap, loopLength), h11));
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

        return EvaluateRepeating(time, loopLength, LoopChange(loopLength));
    }

    /// <summary>The curve's change over one loop of <paramref name="loopLength"/>, as <see cref="EvaluateRepeating(double, float)"/> carries it on.</summary>
    internal T LoopChange(float loopLength) => CurveArithmetic.Subtract(Evaluate(loopLength), Evaluate(0f));

    /// <summary>
    /// <see cref="EvaluateRepeating(double, float)"/> with the change over one loop already worked out
    /// (<see cref="LoopChange"/>), for a caller that reads the curve at several times of one loop length.
    /// </summary>
    internal T EvaluateRepeating(double time, float loopLength, T loopChange)
    {
        if (loopLength <= 0f)
        {
            return Evaluate((float)time);
        }

        var loops = Math.Floor(time / loopLength);
        var frac = (float)(time - (loops * loopLength));
        return CurveArithmetic.Add(CurveArithmetic.Scale(loopChange, (float)loops), Evaluate(frac, loopLength));
    }

    private static T Tangent(ReadOnlySpan<CurveKey<T>> k, int i, bool wrap, float length)
    {
        CurveWrap.Neighbours(k.Length, i, wrap, out var prev, out var prevShift, out var next, out var nextShift);
        var dt = (k[next].time + (nextShift * length)) - (k[prev].time + (prevShift * length));
        return dt > 1e-6f ? CurveArithmetic.Divide(CurveArithmetic.Subtract(k[next].value, k[prev].value), dt) : default;
    }
}
