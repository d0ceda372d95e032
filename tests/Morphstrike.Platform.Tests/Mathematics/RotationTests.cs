/*
 * Fixes the sign, order and range conventions of `Rotation` by turning +Z as forward and by
 * reading angles back from quaternions. Comparisons go through vectors, angles or a tolerance, as
 * q and -q are the same turn.
 */
using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Tests.Mathematics;

public sealed class RotationTests
{
    /// <summary>
    /// Positive yaw swings +Z towards +X, and positive pitch tips it down to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_way_the_game_expects(float pitch, float yaw, float roll, float x, float y, float z)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(pitch, yaw, roll));
        Assert.Equal(x, forward.X, 4);
        Assert.Equal(y, forward.Y, 4);
        Assert.Equal(z, forward.Z, 4);
    }

    /// <summary>
    /// Negative angles come back a full turn higher, so -80 reads as 280, while 360 reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0, -10, 0, 0, 350, 0)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, 0, -5, 0, 0, 355)]
    [InlineData(30, 45, 330, 30, 45, 330)]
    [InlineData(-80, 200, 30, 280, 200, 30)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    public void Angles_read_back_in_0_to_360_and_round_trip(float px, float py, float pz, float ex, float ey, float ez)
    {
        var back = Rotation.ToEuler(Rotation.Euler(px, py, pz));
        Assert.Equal(ex, back.X, 2);
        Assert.Equal(ey, back.Y, 2);
        Assert.Equal(ez, back.Z, 2);
    }

    [Fact]
    public void Rotation_order_is_roll_then_pitch_then_yaw()
    {
        // A quaternion product applies its right-hand factor first, so roll stands last here.
        var composed = Rotation.Euler(0, 90, 0) * Rotation.Euler(30, 0, 0) * Rotation.Euler(0, 0, 20);
        var direct = Rotation.Euler(30, 90, 20);
        Assert.True(Rotation.Angle(composed, direct) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_and_keeps_up()
    {
        var q = Rotation.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Assert.Equal(45f, Rotation.ToEuler(q).Y, 3);
        // Looking straight down runs parallel to the up vector, so up cannot settle the sideways
        // axis, yet forward must still hold.
        var down = Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitY);
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, down).Y, 4);
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
    }
}
