using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Animation;

/// <summary>
/// Two-bone leg (or arm) solving in the side view (the bone chain's own vertical slice), used to author clips whose planted feet stay put.
/// A limb hangs along −Y; a positive pitch swings it backwards, so a forward thigh has a negative pitch
/// and a bent knee a positive one.
/// </summary>
public static class LegSolver
{
    /// <summary>
    /// Pitches (degrees) that bring the end of a thigh of <paramref name="upper"/> and a shin of
    /// <paramref name="lower"/> to (<paramref name="down"/> below, <paramref name="forward"/> ahead of) the
    /// hip, in the hip's frame. Targets out of reach give a straight limb pointing at them.
    /// </summary>
    public static (float Thigh, float Knee) Solve(float upper, float lower, float forward, float down)
    {
        var reach = upper + lower;
        var d = MathF.Sqrt((forward * forward) + (down * down));
        d = Math.Clamp(d, MathF.Abs(upper - lower) + 1e-4f, reach - 1e-5f);
        var towards = MathF.Atan2(-forward, down);
        var cosHip = ((upper * upper) + (d * d) - (lower * lower)) / (2f * upper * d);
        var cosKnee = ((upper * upper) + (lower * lower) - (d * d)) / (2f * upper * lower);
        var hip = MathF.Acos(Math.Clamp(cosHip, -1f, 1f));
        var knee = MathF.PI - MathF.Acos(Math.Clamp(cosKnee, -1f, 1f));
        return ((towards - hip) * Mathx.Rad2Deg, knee * Mathx.Rad2Deg);
    }
}
