using System.Numerics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// The perspective the renderer draws with, as plain math, so the game can place markers, test aim and
/// cull without a window. Symmetric frustum, vertical field of view, aspect = width / height.
/// </summary>
public static class Projection
{
    /// <summary>Projects a game-space point to pixels, top-left origin, matching what the renderer draws.</summary>
    public static ScreenPoint WorldToScreen(in CameraView camera, Vector3 world, int width, int height)
    {
        var local = ToView(camera, world);
        if (local.Z <= camera.Near || width <= 0 || height <= 0)
        {
            return new ScreenPoint(Vector2.Zero, local.Z, false);
        }

        var tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var aspect = (float)width / height;
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new ScreenPoint(
            new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height),
            local.Z,
            true);
    }

    /// <summary>Direction, in game space, of the ray from the camera through a pixel.</summary>
    public static Vector3 ScreenToWorldDirection(in CameraView camera, Vector2 pixel, int width, int height)
    {
        var tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var aspect = height > 0 ? (float)width / height : 1f;
        var ndcX = width > 0 ? (pixel.X / width * 2f) - 1f : 0f;
        var ndcY = height > 0 ? 1f - (pixel.Y / height * 2f) : 0f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        return Vector3.Normalize(Vector3.Transform(local, camera.Rotation));
    }

    /// <summary>
    /// Whether a sphere may be visible: false only when it lies wholly outside the view volume, so a
    /// true answer can still be off screen near the corners (cheap, conservative culling).
    /// </summary>
    public static bool MayBeVisible(in CameraView camera, Vector3 centre, float radius, float aspect)
    {
        var local = ToView(camera, centre);
        if (local.Z + radius < camera.Near || local.Z - radius > camera.Far)
        {
            return false;
        }

        var tanY = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var tanX = tanY * aspect;

        // Distance from the centre to each side face of the view volume; the faces pass through the eye.
        var invY = 1f / MathF.Sqrt(1f + (tanY * tanY));
        var invX = 1f / MathF.Sqrt(1f + (tanX * tanX));
        if (((MathF.Abs(local.Y) - (local.Z * tanY)) * invY) > radius)
        {
            return false;
        }

        return ((MathF.Abs(local.X) - (local.Z * tanX)) * invX) <= radius;
    }

    /// <summary>The point in the camera's own axes: +X right, +Y up, +Z along the view.</summary>
    public static Vector3 ToView(in CameraView camera, Vector3 world) =>
        Vector3.Transform(world - camera.Position, Quaternion.Conjugate(Quaternion.Normalize(camera.Rotation)));
}
