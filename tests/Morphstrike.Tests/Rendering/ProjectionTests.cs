/*
 * Checks the mapping between world points and window pixels, in both directions, and the sphere
 * test used for culling. Raylib's own projection is the reference for general views, while simple
 * cameras with answers known by hand pin down the centre, the handedness and the near limit. The
 * tests are pure calculation and open no window.
 */
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Raylib_cs;

namespace Morphstrike.Tests.Rendering;

public class ProjectionTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Each row is the eye, the target it looks at and the world point to project. The points lie
    /// off the line of sight but in front of the eye, as the test also asserts InFront.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> ViewsAndPoints => new()
    {
        { new Vector3(0, 2, -8), new Vector3(0, 0, 10), new Vector3(3, 0, 0) },
        { new Vector3(0, 2, -8), new Vector3(0, 0, 10), new Vector3(-2, 5, 12) },
        { new Vector3(5, 3, 5), new Vector3(-4, 0, 9), new Vector3(0, 1, 8) },
        { new Vector3(-3, 10, 2), new Vector3(0, 0, 0), new Vector3(1.5f, 0.5f, -1) },
        { new Vector3(0, 1, 0), new Vector3(-10, 1, -3), new Vector3(-6, 2, -1) },
    };

    [Theory]
    [MemberData(nameof(ViewsAndPoints))]
    public void Matches_what_raylib_projects_for_the_converted_camera(Vector3 eye, Vector3 target, Vector3 point)
    {
        var view = CameraView.LookAt(eye, target, 55f);

        // raylib's projection is pure math and needs no window; it sees the mirrored point and camera.
        var expected = Raylib.GetWorldToScreenEx(RenderSpace.Point(point), RenderSpace.Camera(view), Width, Height);
        var actual = Projection.WorldToScreen(view, point, Width, Height);

        Assert.True(actual.InFront);
        Assert.Equal(expected.X, actual.Position.X, 0.05f);
        Assert.Equal(expected.Y, actual.Position.Y, 0.05f);
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_centre_at_its_distance()
    {
        var view = CameraView.LookAt(new Vector3(1, 2, 3), new Vector3(4, 6, 3));
        // The view direction is (3, 4, 0) / 5, so seven units ahead is (5.2, 7.6, 3). Its depth
        // must come back as 7.
        var ahead = view.Position + (view.Forward * 7f);

        var p = Projection.WorldToScreen(view, ahead, Width, Height);

        Assert.Equal(Width / 2f, p.Position.X, 0.01f);
        Assert.Equal(Height / 2f, p.Position.Y, 0.01f);
        Assert.Equal(7f, p.Depth, 0.001f);
    }

    [Theory]
    [InlineData(3f, 0f, true, false)]
    [InlineData(-3f, 0f, false, false)]
    [InlineData(0f, 2f, false, true)]
    public void Game_right_and_up_appear_right_and_up(float x, float y, bool expectRight, bool expectAbove)
    {
        // A camera looking down +Z: left-handed, so +X must be on the right of the screen.
        var view = new CameraView(Vector3.Zero, Quaternion.Identity);

        var p = Projection.WorldToScreen(view, new Vector3(x, y, 10f), Width, Height);

        Assert.True(p.IsOnScreen(Width, Height));
        // The margin of one pixel keeps a point on the centre line from counting as right or above
        // through rounding. Screen Y grows downwards, so "above" means a smaller Y.
        Assert.Equal(expectRight, p.Position.X > (Width / 2f) + 1f);
        Assert.Equal(expectAbove, p.Position.Y < (Height / 2f) - 1f);
    }

    /// <summary>
    /// The last row lies ahead of the eye but only 0.05 away, nearer than the near distance of 0.1,
    /// and must be rejected as well.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(3f, 1f, -0.5f)]
    [InlineData(0f, 0f, 0.05f)]
    public void Points_behind_or_at_the_eye_are_not_in_front(float x, float y, float z)
    {
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, Near: 0.1f);

        var p = Projection.WorldToScreen(view, new Vector3(x, y, z), Width, Height);

        Assert.False(p.InFront);
        Assert.False(p.IsOnScreen(Width, Height));
    }

    [Fact]
    public void A_yawed_camera_turns_forward_towards_right()
    {
        // A positive turn about +Y faces the camera to +X, so a point on +X ends up in the centre.
        var view = new CameraView(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));

        var p = Projection.WorldToScreen(view, new Vector3(10f, 0f, 0f), Width, Height);

        Assert.Equal(Width / 2f, p.Position.X, 0.01f);
        Assert.Equal(Height / 2f, p.Position.Y, 0.01f);
    }

    [Theory]
    [InlineData(100f, 200f)]
    [InlineData(640f, 360f)]
    [InlineData(1200f, 50f)]
    public void The_screen_ray_through_a_pixel_projects_back_onto_that_pixel(float px, float py)
    {
        var view = CameraView.LookAt(new Vector3(2, 3, -4), new Vector3(0, 0, 6), 70f);

        var dir = Projection.ScreenToWorldDirection(view, new Vector2(px, py), Width, Height);
        // Any point along the ray in front of the eye falls on the same pixel, so the distance of
        // 20 is arbitrary.
        var p = Projection.WorldToScreen(view, view.Position + (dir * 20f), Width, Height);

        Assert.Equal(px, p.Position.X, 0.05f);
        Assert.Equal(py, p.Position.Y, 0.05f);
    }

    /// <summary>
    /// A sphere goes only when its distance outside a plane exceeds its radius. At x = 11 the
    /// centre is about 0.5 outside the slanted side plane, so radius 1 still reaches in; at x = 13
    /// it is about 1.9 outside and is dropped. The centre at z = -0.5 with radius 1 reaches 0.5
    /// ahead, past the near plane, while 600 less 5 is still beyond the far plane at 500.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(0f, 0f, -0.5f, 1f, true)]
    [InlineData(0f, 0f, 600f, 5f, false)]
    [InlineData(40f, 0f, 10f, 1f, false)]
    [InlineData(40f, 0f, 10f, 30f, true)]
    [InlineData(0f, 12f, 10f, 1f, false)]
    [InlineData(11f, 0f, 10f, 1f, true)]
    [InlineData(13f, 0f, 10f, 1f, false)]
    public void Culling_drops_only_spheres_wholly_outside_the_view(float x, float y, float z, float radius, bool expected)
    {
        // 60° vertical, 16:9: the side planes sit about 10.3 m out at 10 m ahead, the top 5.8 m up.
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 500f);

        Assert.Equal(expected, Projection.MayBeVisible(view, new Vector3(x, y, z), radius, 16f / 9f));
    }
}
