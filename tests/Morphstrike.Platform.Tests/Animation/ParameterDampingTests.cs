/*
 * Checks ParameterDamping.Step, which moves a value towards a target without overshooting, against
 * the exact formula in Closed. A caller keeps both the value and the rate between steps, as the
 * rate carries the current speed into the next call. The last test shows that the animator's
 * damped SetFloat follows the same curve.
 */
using Morphstrike.Platform.Animation;

namespace Morphstrike.Platform.Tests.Animation;

public class ParameterDampingTests
{
    /// <summary>x(t) = (x0 + (v0 + ω·x0)·t)·e^(−ω·t) with ω = 2 / dampTime, from rest.</summary>
    private static float Closed(float start, float target, float dampTime, float t)
    {
        var omega = 2f / dampTime;
        var x0 = start - target;
        return target + ((x0 + (omega * x0 * t)) * MathF.Exp(-omega * t));
    }

    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(0.1f, 10)]
    [InlineData(1f, 1)]
    [InlineData(1f / 60f, 60)]
    public void Follows_the_critically_damped_solution_whatever_the_step(float step, int steps)
    {
        float value = 0f, rate = 0f;
        for (var i = 0; i < steps; i++)
        {
            value = ParameterDamping.Step(value, ref rate, 1f, 0.5f, step);
        }

        Assert.Equal(Closed(0f, 1f, 0.5f, step * steps), value, 4);
    }

    [Fact]
    public void Never_overshoots_and_covers_most_of_the_way_in_three_damp_times()
    {
        float value = 0f, rate = 0f;
        var afterOne = 0f;
        for (var i = 1; i <= 15; i++)
        {
            value = ParameterDamping.Step(value, ref rate, 1f, 0.1f, 0.02f);
            Assert.True(value <= 1f, $"overshoot at step {i}: {value}");
            if (i == 5)
            {
                afterOne = value;
            }
        }

        // Five steps of 0.02 s make one damp time, where ω·t is 2 and the value is 1 - 3e^-2,
        // about 0.594. After fifteen steps it is about 0.983.
        Assert.Equal(1f - (3f * MathF.Exp(-2f)), afterOne, 3);
        Assert.InRange(value, 0.98f, 1f);
    }

    [Theory]
    [InlineData(0f, 0.02f, 1f)]
    [InlineData(-1f, 0.02f, 1f)]
    [InlineData(0.1f, 0f, 0f)]
    public void Zero_damp_time_jumps_and_zero_delta_holds(float dampTime, float delta, float expected)
    {
        var rate = 0f;

        Assert.Equal(expected, ParameterDamping.Step(0f, ref rate, 1f, dampTime, delta));
    }

    [Fact]
    public void Animator_damped_float_uses_the_same_step()
    {
        var (_, animator, _) = AnimatorFixture.Create();
        for (var i = 0; i < 5; i++)
        {
            animator.SetFloat("Blend", 1f, 0.1f, 0.02f);
        }

        Assert.Equal(Closed(0f, 1f, 0.1f, 0.1f), animator.GetFloat("Blend"), 4);
        // The overload without a damp time sets the value directly, even after damped calls.
        animator.SetFloat("Blend", 0.25f);
        Assert.Equal(0.25f, animator.GetFloat("Blend"));
    }
}
