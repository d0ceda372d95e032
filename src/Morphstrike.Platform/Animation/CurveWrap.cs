namespace Morphstrike.Platform.Animation;

/// <summary>Neighbour rules for smooth tangents, shared by every curve kind.</summary>
internal static class CurveWrap
{
    private const float TimeTolerance = 1e-4f;

    /// <summary>A looping curve wraps when it has keys at 0 and at the loop length.</summary>
    public static bool Wraps<TKey>(ReadOnlySpan<TKey> keys, float loopLength)
        where TKey : struct, IKeyframe =>
        loopLength > 0f && keys.Length >= 3 && MathF.Abs(keys[0].Time) < TimeTolerance &&
        MathF.Abs(keys[^1].Time - loopLength) < TimeTolerance;

    /// <summary>
    /// The keys either side of key <paramref name="i"/>. Wrapped ends skip the duplicate end key and
    /// shift the neighbour's time by a loop length; open ends use a one-sided difference.
    /// </summary>
    public static void Neighbours(int count, int i, bool wrap, out int prev, out int prevShift, out int next, out int nextShift)
    {
        prevShift = 0;
        nextShift = 0;
        prev = i - 1;
        next = i + 1;
        if (prev < 0)
        {
            if (wrap)
            {
                prev = count - 2;
                prevShift = -1;
            }
            else
            {
                prev = i;
            }
        }

        if (next >= count)
        {
            if (wrap)
            {
                next = 1;
                nextShift = 1;
            }
            else
            {
                next = i;
            }
        }
    }
}
