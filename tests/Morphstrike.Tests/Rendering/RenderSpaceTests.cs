/*
 * Checks the conversion from the game's left-handed space to raylib's right-handed one, which
 * flips Z. Matrices are compared with the flip written out as a product, and points are carried
 * through raylib's own matrix code to prove that the transpose is right too. The remaining tests
 * cover rotations, the determinant and the camera.
 */
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Raylib_cs;

namespace Morphstrike.Tests.Rendering;

public class RenderSpaceTests
{
    /// <summary>
    /// The flip is its own inverse, so S * m * S takes a mirrored point back to game space, applies
    /// m and mirrors the result.
    /// </summary>
    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        { new Vector3(1f, 2f, 3f), Vector3.UnitY, 0.7f, new Vector3(2f, 5f, -4f) },
        { new Vector3(0.5f, 1f, 3f), Vector3.Normalize(new Vector3(1f, 2f, 3f)), -1.2f, new Vector3(-7f, 0f, 11f) },
        { new Vector3(2f, 2f, 2f), Vector3.UnitX, 2.5f, new Vector3(0f, 3f, 9f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Mirror_is_the_conjugation_by_the_z_flip(Vector3 scale, Vector3 axis, float angle, Vector3 position)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromAxisAngle(axis, angle) * Matrix4x4.CreateTranslation(position);

        AssertClose(S * m * S, RenderSpace.Mirror(m));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_game_point_carried_by_the_raylib_matrix_lands_on_the_mirrored_game_result(Vector3 scale, Vector3 axis, float angle, Vector3 position)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromAxisAngle(axis, angle) * Matrix4x4.CreateTranslation(position);
        // Three different, non-zero coordinates, so that a swapped axis or a lost sign changes the
        // result.
        var local = new Vector3(0.3f, -0.2f, 0.45f);

        // raylib multiplies column vectors, so it uses the transpose; a wrong transpose moves the point.
        var raylib = Raymath.MatrixMultiply(Raymath.MatrixTranslate(RenderSpace.Point(local).X, RenderSpace.Point(local).Y, RenderSpace.Point(local).Z), RenderSpace.ToRaylib(m));
        // With column vectors the translation sits in the fourth column. Starting from a pure
        // translation to the mirrored point, that column of the product is the point after the
        // matrix has been applied.
        var drawn = new Vector3(raylib.M14, raylib.M24, raylib.M34);

        AssertClose(RenderSpace.Point(Vector3.Transform(local, m)), drawn);
    }

    [Fact]
    public void A_mirrored_rotation_is_the_quaternion_with_x_and_y_negated()
    {
        var q = Quaternion.Normalize(new Quaternion(0.2f, -0.5f, 0.4f, 0.7f));
        // Flipping Z reverses turns about X and Y but leaves turns about Z alone, hence the two
        // changed signs.
        var mirroredQuaternion = Matrix4x4.CreateFromQuaternion(new Quaternion(-q.X, -q.Y, q.Z, q.W));

        AssertClose(mirroredQuaternion, RenderSpace.Mirror(Matrix4x4.CreateFromQuaternion(q)));
    }

    [Fact]
    public void The_mirror_keeps_the_determinant_so_culling_is_unchanged()
    {
        var m = Matrix4x4.CreateScale(2f, 1f, 0.5f) * Matrix4x4.CreateRotationY(0.9f);

        // The two flips each contribute a factor of -1, which cancel. A changed sign would turn
        // front faces into back faces.
        Assert.Equal(m.GetDeterminant(), RenderSpace.Mirror(m).GetDeterminant(), 1e-4f);
    }

    [Fact]
    public void The_raylib_camera_looks_down_mirrored_forward_with_up_kept()
    {
        var view = CameraView.LookAt(new Vector3(1f, 2f, 3f), new Vector3(4f, 2f, 10f));

        var camera = RenderSpace.Camera(view);

        AssertClose(new Vector3(1f, 2f, -3f), camera.Position);
        // Only the direction is compared, as the distance from the camera to its target does not
        // matter to the view.
        AssertClose(RenderSpace.Point(view.Forward), Vector3.Normalize(camera.Target - camera.Position));
        AssertClose(Vector3.UnitY, camera.Up);
        Assert.Equal(view.FieldOfView, camera.FovY);
    }

    /// <summary>
    /// Compares element by element within 1e-4, because the two sides reach the same matrix through
    /// different float operations.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(expected[r, c], actual[r, c], 1e-4f);
            }
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-4f);
        Assert.Equal(expected.Y, actual.Y, 1e-4f);
        Assert.Equal(expected.Z, actual.Z, 1e-4f);
    }
}
