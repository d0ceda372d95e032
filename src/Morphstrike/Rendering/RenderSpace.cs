using System.Numerics;
using Morphstrike.Platform.Rendering;
using Raylib_cs;

namespace Morphstrike.Rendering;

/// <summary>
/// The one place where the game's left-handed frame meets raylib's right-handed one: mirror Z with
/// S = diag(1, 1, -1). Points become S·p and matrices S·M·S (a conjugation, so the determinant and with
/// it face culling stay as they were); raylib then wants the transpose of a System.Numerics matrix.
/// </summary>
internal static class RenderSpace
{
    public static Vector3 Point(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>S·M·S in System.Numerics layout: every entry that touches Z exactly once changes sign.</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>A game-space world matrix as raylib's DrawMesh expects it.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(Mirror(gameWorld));

    public static Camera3D Camera(in CameraView view)
    {
        var position = Point(view.Position);
        return new Camera3D(position, position + Point(view.Forward), Point(view.Up), view.FieldOfView, CameraProjection.Perspective);
    }
}
