namespace Morphstrike.Platform.Animation;

/// <summary>
/// The smoothing behind <c>Animator.SetFloat(name, value, dampTime, deltaTime)</c>: a critically damped
/// spring towards the target, stepped with its exact solution. With ω = 2 / dampTime, offset
/// x = value − target and rate v, one step of length dt is
/// <code>
///   k  = (v + ω·x)·dt
///   x' = (x + k)·e^(−ω·dt)
///   v' = (v − ω·k)·e^(−ω·dt)
/// </code>
/// Because it is the exact solution, the result does not depend on how the time is cut into steps
/// (fifty calls of 0.02 s equal ten of 0.1 s), it never overshoots a target approached from rest,
/// and after one damp time it has covered about 60 % of the way (1 − 3·e^(−2)), after three about 98 %.
/// </summary>
public static class ParameterDamping
{
    /// <summary>Moves <paramref name="value"/> towards <paramref name="target"/>; a damp time of 0 or less jumps there.</summary>
    public static float Step(float value, ref float rate, float target, float dampTime, float deltaTime)
    {
        if (!(dampTime > 0f) || !float.IsFinite(dampTime))
        {
            rate = 0f;
            return target;
        }

        if (!(deltaTime > 0f))
        {
            return value;
        }

        var omega = 2f / dampTime;
        var x = value - target;
        var k = (rate + (omega * x)) * deltaTime;
        var decay = MathF.Exp(-omega * deltaTime);
        rate = (rate - (omega * k)) * decay;
        return target + ((x + k) * decay);
    }
}
