using System.Numerics;

namespace Morphstrike.Platform.Mathematics;

/// <summary>
/// Rotations in the game's left-handed, Y-up world. Euler angles are (pitch, yaw, roll) in degrees,
/// applied Z first, then X, then Y (rotation = Ry·Rx·Rz), and read back in 0..360. With this
/// convention a positive yaw turns forward (+Z) towards right (+X) and a positive pitch tilts it down.
/// </summary>
public static class Rotation
{
    public static Quaternion Euler(float pitch, float yaw, float roll)
    {
        // A turn about one or two axes is the common case (a bone's pitch, an agent's yaw): an angle
        // of exactly +0 gives the identity, bit for bit what the sine and cosine of 0 would give.
        var qx = IsPlusZero(pitch) ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathx.Deg2Rad);
        var qy = IsPlusZero(yaw) ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad);
        var qz = IsPlusZero(roll) ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathx.Deg2Rad);

        // q1 * q2 applies q2 first, so this is Z, then X, then Y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    private static bool IsPlusZero(float angle) => BitConverter.SingleToUInt32Bits(angle) == 0u;

    /// <summary>Reads a rotation back as Euler angles, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Entries of the rotation matrix acting on column vectors.
        var m12 = 2f * ((y * z) - (x * w));
        var m10 = 2f * ((x * y) + (z * w));
        var m11 = 1f - (2f * ((x * x) + (z * z)));
        var m02 = 2f * ((x * z) + (y * w));
        var m22 = 1f - (2f * ((x * x) + (y * y)));
        var m00 = 1f - (2f * ((y * y) + (z * z)));
        var m20 = 2f * ((x * z) - (y * w));

        var sinPitch = Math.Clamp(-m12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll share one axis, so put it all in yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-m20, m00);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }

        return new Vector3(Wrap(pitch * Mathx.Rad2Deg), Wrap(yaw * Mathx.Rad2Deg), Wrap(roll * Mathx.Rad2Deg));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Mathx.Normalized(axis), degrees * Mathx.Deg2Rad);

    /// <summary>
    /// The rotation whose forward (+Z) points along <paramref name="forward"/> with its up as close to
    /// <paramref name="up"/> as possible. A zero forward gives identity; a forward parallel to up picks
    /// another up so the result stays defined.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Mathx.Normalized(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var u = Mathx.Normalized(up);
        if (u == Vector3.Zero || MathF.Abs(Vector3.Dot(f, u)) > 0.9999f)
        {
            u = MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        }

        // Left-handed basis: right = up × forward.
        var r = Vector3.Normalize(Vector3.Cross(u, f));
        u = Vector3.Cross(f, r);

        // Columns of the rotation matrix are the images of X, Y and Z. System.Numerics matrices are
        // row-vector matrices, so the images go in the rows.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotates <paramref name="v"/> by <paramref name="q"/>.</summary>
    public static Vector3 Apply(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Unsigned angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    private static float Wrap(float degrees)
    {
        var d = Mathx.Repeat(degrees, 360f);

        // Values a hair under 360 read as 0 so that a zero rotation never comes back as 359.99998.
        return d > 359.9995f ? 0f : d;
    }
}
