using System.Numerics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// Where the frame is seen from, in game coordinates. The rotation turns +Z (forward) and +Y (up) into
/// the view's directions, exactly as it does for any scene object, so a camera object's transform can
/// be passed through unchanged.
/// </summary>
public readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView = 60f,
    float Near = 0.1f,
    float Far = 500f)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// A view from <paramref name="position"/> towards <paramref name="target"/> with the world's +Y as
    /// the up hint; looking straight up or down falls back to +Z as the hint so the basis stays whole.
    /// </summary>
    public static CameraView LookAt(Vector3 position, Vector3 target, float fieldOfView = 60f, float near = 0.1f, float far = 500f)
    {
        var forward = target - position;
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var hint = MathF.Abs(forward.Y) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;

        // Left-handed: right = up × forward with the standard cross product.
        var right = Vector3.Normalize(Vector3.Cross(hint, forward));
        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return new CameraView(position, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis)), fieldOfView, near, far);
    }
}
