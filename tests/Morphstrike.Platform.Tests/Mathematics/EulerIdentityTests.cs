using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Tests.Mathematics;

/// <summary>
/// Euler angles with axes at zero skip the sine and cosine of those axes; the quaternion is the
/// very same, bit for bit, as the one built from all three axis turns, including negative zeros
/// and turns about one, two or all three axes.
/// </summary>
public sealed class EulerIdentityTests
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0f, 0f, 0f },
        { -0f, 0f, 0f },
        { 0f, -0f, -0f },
        { 35f, 0f, 0f },
        { -12f, 0f, 0f },
        { 0f, 90f, 0f },
        { 0f, -179.5f, 0f },
        { 0f, 0f, 20f },
        { 4f, -5f, 0f },
        { -4f, 0f, 7.25f },
        { 0f, 270f, -33f },
        { 30f, 60f, 90f },
        { 1e-30f, 0f, 0f },
        { 720f, 0f, -0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Zero_axes_give_the_same_bits_as_three_axis_turns(float pitch, float yaw, float roll) =>
        AssertSameBits(pitch, yaw, roll);

    [Fact]
    public void A_sweep_of_single_and_double_axis_turns_gives_the_same_bits()
    {
        var random = new Random(1234);
        for (var i = 0; i < 4000; i++)
        {
            float Angle() => (float)((random.NextDouble() * 720.0) - 360.0);
            var pick = i % 7;
            AssertSameBits(
                (pick & 1) != 0 ? Angle() : 0f,
                (pick & 2) != 0 ? Angle() : 0f,
                (pick & 4) != 0 ? Angle() : 0f);
        }
    }

    private static void AssertSameBits(float pitch, float yaw, float roll)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathx.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathx.Deg2Rad);
        var full = Quaternion.Normalize(qy * qx * qz);
        var fast = Rotation.Euler(pitch, yaw, roll);
        Assert.Equal(Bits(full), Bits(fast));
    }

    private static (uint, uint, uint, uint) Bits(Quaternion q) =>
        (BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y), BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W));
}
