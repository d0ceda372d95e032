/*
 * Checks `Mathx` at its edges with numbers small enough to work out by hand: factors outside 0 to
 * 1, a vector without length, angles across the 0/360 seam and halves in rounding.
 */
using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Tests.Mathematics;

public sealed class MathxTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(3f, 10f)]
    public void Interpolation_factors_are_clamped(float t, float expected)
    {
        Assert.Equal(expected, Mathx.Lerp(0f, 10f, t));
        Assert.Equal(new Vector3(expected), Mathx.Lerp(Vector3.Zero, new Vector3(10f), t));
    }

    [Fact]
    public void Slerp_with_a_factor_above_one_stops_at_the_target()
    {
        var a = Quaternion.Identity;
        var b = Rotation.Euler(0, 90, 0);
        Assert.True(Rotation.Angle(Mathx.Slerp(a, b, 3f), b) < 0.01f);
    }

    [Fact]
    public void A_zero_vector_normalises_to_zero()
    {
        Assert.Equal(Vector3.Zero, Mathx.Normalized(Vector3.Zero));
        Assert.Equal(Vector3.UnitX, Mathx.Normalized(new Vector3(5, 0, 0)));
    }

    /// <summary>
    /// Half way from 350 to 10 must come out as 350 + 10 = 360, not 0: the result of `LerpAngle` is
    /// not wrapped back into one turn.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    public void Angles_interpolate_the_short_way(float from, float to, float delta)
    {
        Assert.Equal(delta, Mathx.DeltaAngle(from, to), 4);
        Assert.Equal(from + (delta / 2f), Mathx.LerpAngle(from, to, 0.5f), 4);
    }

    /// <summary>
    /// 12.5 goes down to 12 but 37.5 goes up to 38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.5f, 50)]
    public void Percentages_round_half_to_even(float progress, int percent) =>
        Assert.Equal(percent, Mathx.RoundToInt(progress * 100f));
}
