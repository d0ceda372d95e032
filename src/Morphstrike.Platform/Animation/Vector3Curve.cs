/*
 * Blends timed vectors by step, straight line or cubic. Evaluate answers empty and single-key
 * lists itself, then CurveSegment.Find picks the pair of keys to blend. Only the smooth case calls
 * Tangent, for the slope at each end. Neither the constructor nor Evaluate sorts the keys.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Animation;

/// <summary>A vector over clip time: a child's position, Euler rotation in degrees or scale, or the root's displacement.</summary>
[AuthoredData]
public sealed class Vector3Curve
{
    public List<Vector3Key> keys = new();
    public CurveInterpolation interpolation = CurveInterpolation.Smooth;

    public Vector3Curve()
    {
    }

    public Vector3Curve(CurveInterpolation interpolation, params Vector3Key[] keys)
    {
        this.interpolation = interpolation;
        this.keys.AddRange(keys);
    }

    /// <summary>The value at <paramref name="time"/>; the same rules as <see cref="FloatCurve.Evaluate"/>.</summary>
    public Vector3 Evaluate(float time, float loopLength = 0f)
    {
        // The span views the list's own storage, so no key may be added or removed while it is in
        // use.
        var k = CollectionsMarshal.AsSpan(keys);
        if (k.Length == 0)
        {
            return Vector3.Zero;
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
                // Holds the earlier key until U reaches 1, so the last key's value can still be
                // returned.
                return seg.U >= 1f ? b : a;
            case CurveInterpolation.Linear:
                return a + ((b - a) * seg.U);
        }

        var wrap = CurveWrap.Wraps(k, loopLength);
        seg.Basis(out var h00, out var h10, out var h01, out var h11);
        return (h00 * a) + (h10 * Tangent(k, i, wrap, loopLength)) + (h01 * b) + (h11 * Tangent(k, i + 1, wrap, loopLength));
    }

    private static Vector3 Tangent(ReadOnlySpan<Vector3Key> k, int i, bool wrap, float length)
    {
        CurveWrap.Neighbours(k.Length, i, wrap, out var prev, out var prevShift, out var next, out var nextShift);
        // Shifts count whole loops: with length 1, prev at 0.75 shifted -1 and next at 0.25 give
        // 0.25 - (-0.25) = 0.5 seconds.
        var dt = (k[next].time + (nextShift * length)) - (k[prev].time + (prevShift * length));
        // Neighbours at practically the same time give a flat slope instead of a huge or infinite
        // one.
        return dt > 1e-6f ? (k[next].value - k[prev].value) / dt : Vector3.Zero;
    }
}
