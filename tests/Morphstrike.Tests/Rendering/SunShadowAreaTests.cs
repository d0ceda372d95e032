using System.Numerics;
using Morphstrike.Platform.Rendering;

namespace Morphstrike.Tests.Rendering;

public class SunShadowAreaTests
{
    private const int Map = 2048;

    /// <summary>The midday sun of the coastal city and the low evening sun of the harbour.</summary>
    private static readonly Vector3 HighSun = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    private static readonly Vector3 LowSun = Vector3.Normalize(new Vector3(-0.9f, -0.45f, 0.3f));

    public static TheoryData<Vector3, float, float, Vector3> Views => new()
    {
        // camera position, yaw and pitch in degrees (pitch down positive), sun
        { new Vector3(0f, 6f, -10f), 0f, 15f, HighSun },
        { new Vector3(40f, 6f, 80f), 135f, 20f, LowSun },
        { new Vector3(-120f, 30f, -60f), -70f, 45f, HighSun },
        { new Vector3(10f, 60f, 10f), 30f, 90f, LowSun },
        { new Vector3(0f, 8f, 0f), 200f, 10f, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_area_covers_what_the_camera_looks_at_and_leaves_out_what_lies_far_behind(Vector3 eye, float yaw, float pitch, Vector3 sun)
    {
        var camera = View(eye, yaw, pitch);
        var area = SunShadowArea.Fit(camera, sun, Map);
        var heading = Heading(yaw);
        var ground = eye with { Y = 0f };

        // The robot's feet ahead of the camera, the ground the view is centred on, a rooftop ahead.
        Assert.True(area.Contains(ground + (heading * 8f)));
        Assert.True(area.Contains(ground + (heading * 40f)));
        Assert.True(area.Contains(ground + (heading * 25f) + new Vector3(0f, 20f, 0f)));
        Assert.False(area.Contains(ground - (heading * 90f)));
        Assert.False(area.Contains(ground + (heading * 150f)));
        Assert.All(new[] { area.ViewProjection.M11, area.ViewProjection.M22, area.ViewProjection.M33, area.ViewProjection.M43 }, v => Assert.True(float.IsFinite(v)));
    }

    [Theory]
    [InlineData(0f, 20f, 0f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(-35f, 0f, 90f)]
    public void Moving_or_turning_the_camera_moves_the_area_with_it(float dx, float dz, float turn)
    {
        var before = View(new Vector3(5f, 6f, -20f), 10f, 15f);
        var after = View(before.Position + new Vector3(dx, 0f, dz), 10f + turn, 15f);
        var first = SunShadowArea.Fit(before, HighSun, Map);
        var second = SunShadowArea.Fit(after, HighSun, Map);

        var newHeadingGround = after.Position with { Y = 0f };
        var lookedAtNow = newHeadingGround + (Heading(10f + turn) * 55f);
        Assert.NotEqual(first.ViewProjection, second.ViewProjection);
        Assert.True(second.Contains(lookedAtNow), "the ground the camera now looks at is covered");
        Assert.Equal(first.Radius, second.Radius);
        if (turn == 180f)
        {
            Assert.False(first.Contains(lookedAtNow), "the ground behind the first view was not covered");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.31f)]
    [InlineData(7.5f)]
    [InlineData(-123.4f)]
    public void A_fixed_point_keeps_its_place_within_its_texel_however_far_the_camera_moves(float move)
    {
        var start = View(new Vector3(12f, 7f, -3f), 25f, 15f);
        var moved = View(start.Position + new Vector3(move, 0f, move * 0.37f), 25f + (move * 3f), 15f);
        var post = new Vector3(20f, 3f, 30f);

        var a = Texel(SunShadowArea.Fit(start, LowSun, Map), post);
        var b = Texel(SunShadowArea.Fit(moved, LowSun, Map), post);

        // Whole texels apart: the point falls on the same spot of a texel, so edges do not crawl.
        Assert.Equal(0f, Fraction(b.X - a.X), 0.02f);
        Assert.Equal(0f, Fraction(b.Y - a.Y), 0.02f);
    }

    [Fact]
    public void Moves_smaller_than_a_texel_keep_the_same_box()
    {
        var start = View(new Vector3(3f, 6f, 4f), 40f, 15f);
        var area = SunShadowArea.Fit(start, HighSun, Map);

        // Along the map's across axis (level for any sun that is not overhead) in tenths of a texel.
        var step = area.Right * (area.TexelSize / 10f);
        var boxes = Enumerable.Range(0, 10).Select(i => SunShadowArea.Fit(start with { Position = start.Position + (step * i) }, HighSun, Map).ViewProjection).Distinct().Count();
        var jump = SunShadowArea.Fit(start with { Position = start.Position + (area.Right * area.TexelSize * 3f) }, HighSun, Map);

        Assert.InRange(boxes, 1, 2);
        Assert.Equal(3f * area.TexelSize, jump.LightCentre.X - area.LightCentre.X, 1e-3f);
        Assert.Equal(area.LightCentre.Y, jump.LightCentre.Y, 1e-3f);
        Assert.Equal(area.Far - area.Near, jump.Far - jump.Near, 1e-3f);
    }

    public static TheoryData<Vector3, float, bool> Casters => new()
    {
        // centre, radius, may cast into the area (camera at the origin looking along +z, low sun from +x)
        { new Vector3(0f, 1f, 40f), 1f, true },
        { new Vector3(100f, 20f, 40f), 22f, true },   // a tall block far up-sun: its long shadow reaches in
        { new Vector3(-140f, 2f, 40f), 3f, false },   // far down-sun: its shadow falls further away still
        { new Vector3(0f, 2f, 200f), 3f, false },     // far ahead, beyond the area
        { new Vector3(0f, 2f, -120f), 3f, false },    // far behind the camera
        { new Vector3(-60f, 1f, 40f), 8f, true },     // just reaching over the rim
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void Casters_are_culled_against_the_box_with_its_reach_towards_the_sun(Vector3 centre, float radius, bool expected)
    {
        var sun = Vector3.Normalize(new Vector3(-1f, -0.45f, 0f));
        var area = SunShadowArea.Fit(View(new Vector3(0f, 6f, 0f), 0f, 15f), sun, Map);

        Assert.Equal(expected, area.MayCast(centre, radius));
    }

    [Theory]
    [InlineData(1, 64f)]
    [InlineData(2048, 0f)]
    [InlineData(2048, float.NaN)]
    public void A_degenerate_map_or_area_is_refused(int mapSize, float radius)
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => SunShadowArea.Fit(View(Vector3.Zero, 0f, 0f), HighSun, mapSize, radius));
    }

    private static CameraView View(Vector3 eye, float yawDegrees, float pitchDegrees)
    {
        var yaw = yawDegrees * (MathF.PI / 180f);
        var pitch = pitchDegrees * (MathF.PI / 180f);
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        if (pitchDegrees >= 90f)
        {
            // Straight down: CameraView.LookAt then keeps +z as the top of the screen, so turn the hint by hand.
            var rotation = Quaternion.CreateFromYawPitchRoll(yaw, MathF.PI / 2f, 0f);
            return new CameraView(eye, rotation, 60f, 0.3f, 260f);
        }

        return CameraView.LookAt(eye, eye + forward, 60f, 0.3f, 260f);
    }

    private static Vector3 Heading(float yawDegrees)
    {
        var yaw = yawDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
    }

    private static Vector2 Texel(SunShadowArea area, Vector3 p)
    {
        var n = area.Project(p);
        return new Vector2((n.X * 0.5f) + 0.5f, (n.Y * 0.5f) + 0.5f) * area.MapSize;
    }

    private static float Fraction(float v) => v - MathF.Round(v);
}
