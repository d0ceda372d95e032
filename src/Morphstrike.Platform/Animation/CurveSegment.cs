namespace Morphstrike.Platform.Animation;

/// <summary>
/// Where a time falls between the keys of a curve, and the neighbour indices that give smooth
/// tangents. When a looping curve's first and last keys sit at 0 and at the clip length, the
/// neighbours wrap round, so a walk cycle has no kink where it starts again.
/// </summary>
internal readonly struct CurveSegment
{
    public readonly int Index;
    public readonly float U;
    public readonly float Span;

    private CurveSegment(int index, float u, float span)
    {
        Index = index;
        U = u;
        Span = span;
    }

    /// <summary>Finds the segment [i, i+1] holding <paramref name="time"/>; U is 0..1 inside it. Count must be at least 2.</summary>
    public static CurveSegment Find<TKey>(ReadOnlySpan<TKey> keys, float time)
        where TKey : struct, IKeyframe
    {
        var count = keys.Length;
        if (time <= keys[0].Time)
        {
            return new CurveSegment(0, 0f, MathF.Max(keys[1].Time - keys[0].Time, 1e-6f));
        }

        if (time >= keys[count - 1].Time)
        {
            return new CurveSegment(count - 2, 1f, MathF.Max(keys[count - 1].Time - keys[count - 2].Time, 1e-6f));
        }

        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = MathF.Max(keys[hi].Time - keys[lo].Time, 1e-6f);
        return new CurveSegment(lo, (time - keys[lo].Time) / span, span);
    }

    /// <summary>Hermite basis for values p0, p1 and tangents (per second) m0, m1 over the segment.</summary>
    public void Basis(out float h00, out float h10, out float h01, out float h11)
    {
        var u = U;
        var u2 = u * u;
        var u3 = u2 * u;
        h00 = (2f * u3) - (3f * u2) + 1f;
        h10 = (u3 - (2f * u2) + u) * Span;
        h01 = (-2f * u3) + (3f * u2);
        h11 = (u3 - u2) * Span;
    }
}
