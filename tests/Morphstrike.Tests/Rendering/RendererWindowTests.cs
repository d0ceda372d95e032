/*
 * Checks the renderer, the scene drawer, text, screenshots and figure merging by comparing pixels
 * with colours worked out from the lighting terms. A test builds its camera, light and items,
 * finds its probe pixels with Projection and usually hands a draw and a read callback to Frame.
 * Frame runs both through the shared window fixture with a fresh Renderer and returns plain
 * values, which the test then asserts on. RequireWindow has to come first, since it decides
 * whether the test is skipped. The two nested classes run the inherited tests, each with its own
 * shading detail.
 */
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Tests.Rendering;

/// <summary>
/// Draws real frames in a hidden window and reads pixels back. These need a display (run the suite
/// under xvfb-run); without one each test reports itself as skipped, with the reason. Every check
/// runs once with each shading (<see cref="FullShading"/>, <see cref="LeanShading"/>): the lean one
/// must light, shadow and fog the same scenes to the same pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public abstract class RendererWindowTests
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;
    /// <summary>
    /// Used as both the fog and the horizon colour. It differs clearly from Sky, so a probe can
    /// tell the bottom of the gradient from its top.
    /// </summary>
    private static readonly GameColor Fog = GameColor.FromBytes(150, 170, 190);
    private static readonly GameColor Sky = GameColor.FromBytes(40, 90, 200);

    private readonly WindowFixture _window;
    /// <summary>
    /// Passed to each Renderer the tests create, so that the inherited tests exercise the chosen
    /// shading and not a default.
    /// </summary>
    private readonly ShadingDetail _detail;

    protected RendererWindowTests(WindowFixture window, ShadingDetail detail)
    {
        _window = window;
        _detail = detail;
    }

    /// <summary>
    /// xUnit does not run the abstract base itself, only the concrete classes. Membership of the
    /// collection supplies the shared window and keeps its test classes from running in parallel on
    /// it.
    /// </summary>
    [Collection(WindowCollection.Name)]
    public sealed class FullShading(WindowFixture window) : RendererWindowTests(window, ShadingDetail.Full);

    [Collection(WindowCollection.Name)]
    public sealed class LeanShading(WindowFixture window) : RendererWindowTests(window, ShadingDetail.Lean);

    [SkippableTheory]
    [InlineData(0f, 0f, 200, 40, 40)]
    [InlineData(2.5f, 0f, 40, 60, 200)]
    [InlineData(-2.5f, 0f, 40, 180, 60)]
    [InlineData(0f, 1.6f, 220, 200, 40)]
    public void An_item_shows_its_colour_where_the_projection_puts_it(float x, float y, byte r, byte g, byte b)
    {
        RequireWindow();

        var camera = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 1000f);
        var colour = GameColor.FromBytes(r, g, b);
        var centre = new Vector3(x, y, 8f);
        // The white cube stands at least two units lower, and on the other side when x is not
        // zero, so it stays clear of the probe while giving the renderer a second item.
        var items = new[] { Cube(centre, colour), Cube(new Vector3(-x, -y - 2f, 8f), GameColor.White) };
        // The centre lies inside the cube, but the line from the eye to it enters through the
        // front face. For x = 2.5 it crosses z = 7.5 at about x = 2.34, within the face's span
        // from 2 to 3.
        var at = Projection.WorldToScreen(camera, centre, W, H).Position;

        var pixel = Frame(renderer => renderer.Render(camera, items, AmbientOnly(), W, H), img => Read(img, at));

        // Ambient only, a side-on face: the colour times the shader's 0.7 sky weight.
        AssertColour(Scale(colour, 0.7f), pixel, 3);
    }

    /// <summary>
    /// An upward face gets the full ambient 0.3 and a sideways face 0.3 × 0.7 = 0.21; the sun adds
    /// 0.6 times the cosine. Straight down, that gives the top 0.3 + 0.6 = 0.9 and the front only
    /// 0.21. Along +Z, it gives the top 0.3 and the front 0.21 + 0.6 = 0.81.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f, -1f, 0f, 0.9f, 0.21f)]
    [InlineData(0f, 0f, 1f, 0.3f, 0.81f)]
    public void The_sun_lights_the_faces_turned_towards_it(float sx, float sy, float sz, float topFactor, float frontFactor)
    {
        RequireWindow();

        var camera = CameraView.LookAt(new Vector3(0f, 3f, 3f), new Vector3(0f, 0f, 8f), 60f, 0.1f, 1000f);
        var albedo = GameColor.FromBytes(240, 200, 160);
        var lighting = new SceneLighting(new Vector3(sx, sy, sz), Grey(0.6f), Grey(0.3f), Fog, Sky, Fog);
        var items = new[] { Cube(new Vector3(0f, 0f, 8f), albedo) };
        // The probes are the centres of the top face (y = 0.5) and of the face towards the camera
        // (z = 7.5); the raised camera sees both.
        var top = Projection.WorldToScreen(camera, new Vector3(0f, 0.5f, 8f), W, H).Position;
        var front = Projection.WorldToScreen(camera, new Vector3(0f, 0f, 7.5f), W, H).Position;

        var (topPixel, frontPixel) = Frame(r => r.Render(camera, items, lighting, W, H), img => (Read(img, top), Read(img, front)));

        AssertColour(Scale(albedo, topFactor), topPixel, 4);
        AssertColour(Scale(albedo, frontFactor), frontPixel, 4);
    }

    /// <summary>
    /// Glow moves the result from the lit colour towards the full colour. The light alone gives
    /// 0.2, so a glow of 0.5 gives 0.2 + 0.5 × 0.8 = 0.6 and a glow of 1 ignores the light.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1f, 1f)]
    public void Glow_shows_the_colour_whatever_the_light(float glow, float factor)
    {
        RequireWindow();

        var camera = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 1000f);
        var albedo = GameColor.FromBytes(250, 180, 60);
        // Dividing by 0.7 cancels the weight of a sideways face, so the front face reads exactly
        // 0.2 of its colour before glow.
        var dim = new SceneLighting(-Vector3.UnitY, GameColor.Black, Grey(0.2f / 0.7f), Fog, Sky, Fog);
        var items = new[] { new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(0f, 0f, 6f), albedo, Glow: glow) };

        var pixel = Frame(r => r.Render(camera, items, dim, W, H), img => Read(img, new Vector2(W / 2f, H / 2f)));

        AssertColour(Scale(albedo, factor), pixel, 3);
    }

    [SkippableTheory]
    [InlineData(10f)]
    [InlineData(50f)]
    [InlineData(90f)]
    public void Fog_blends_an_item_towards_the_fog_colour_with_distance(float distance)
    {
        RequireWindow();

        const float far = 100f;
        var camera = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, far);
        var albedo = GameColor.FromBytes(230, 60, 40);
        // The cube is 6 wide and its centre is pushed back by 3, so its front face stands at
        // exactly the distance under test.
        var items = new[] { new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(6f) * Matrix4x4.CreateTranslation(0f, 0f, distance + 3f), albedo) };

        var pixel = Frame(r => r.Render(camera, items, AmbientOnly(), W, H), img => Read(img, new Vector2(W / 2f, H / 2f)));

        // A visibility of 1 leaves the lit colour and 0 leaves pure fog. The expectation uses the
        // same FogVisibility curve that the game code exposes, so this checks that the shader
        // agrees with it.
        var expected = GameColor.Lerp(Fog, Scale(albedo, 0.7f), SceneLighting.FogVisibility(distance, far));
        AssertColour(expected, pixel, 4);
    }

    [SkippableTheory]
    [InlineData(30f)]
    [InlineData(95f)]
    public void An_item_above_the_horizon_stands_in_front_of_the_sky_out_to_the_far_plane(float distance)
    {
        RequireWindow();

        const float far = 100f;
        var camera = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, far);
        var albedo = GameColor.FromBytes(230, 60, 40);

        // Its front face a fifth of the way up the sky, where the sky is painted in its gradient.
        var face = new Vector3(0f, distance * 0.2f, distance);
        // The cube's side is 0.06 of the distance, and moving the centre back by half of that puts
        // the front face on the chosen point. At 30 the cube is 1.8 wide, centred at z = 30.9,
        // with its face at (0, 6, 30).
        var items = new[] { new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(distance * 0.06f) * Matrix4x4.CreateTranslation(face + new Vector3(0f, 0f, distance * 0.03f)), albedo) };
        var at = Projection.WorldToScreen(camera, face, W, H).Position;

        var pixel = Frame(r => r.Render(camera, items, AmbientOnly(), W, H), img => Read(img, at));

        // Fog goes by the straight distance from the eye, not by depth. For the face at z = 30 and
        // height 6 that is about 30.6.
        var expected = GameColor.Lerp(Fog, Scale(albedo, 0.7f), SceneLighting.FogVisibility(face.Length(), far));
        AssertColour(expected, pixel, 4);
    }

    /// <summary>
    /// Selects what hangs over the ground in the shadow test. None still draws the sphere but with
    /// its shadow flag off, so the ground must stay lit beneath a visible body.
    /// </summary>
    public enum Caster
    {
        None,
        Sphere,
        RaisedQuad,
        /// <summary>
        /// The same sphere, but handed over in a StaticBatch instead of the item list, to cover the
        /// other way a shadow caster reaches the renderer.
        /// </summary>
        BakedSphere,
    }

    /// <summary>
    /// casterDraws is the number of shadow draws expected in the frame's statistics, and it also
    /// decides whether the ground should read shaded or lit.
    /// </summary>
    [SkippableTheory]
    [InlineData(Caster.Sphere, 0f, 1)]
    [InlineData(Caster.Sphere, 0.6f, 1)]
    [InlineData(Caster.None, 0f, 0)]
    [InlineData(Caster.RaisedQuad, 0f, 1)]
    [InlineData(Caster.BakedSphere, 0.6f, 1)]
    public void A_caster_shades_the_ground_where_the_sun_throws_its_shadow(Caster caster, float tilt, int casterDraws)
    {
        RequireWindow();

        // The camera looks in from the side, so the floating body does not hide the ground points
        // that are read beneath it.
        var camera = CameraView.LookAt(new Vector3(-6f, 9f, 2f), new Vector3(1f, 0f, 8f), 60f, 0.1f, 1000f);
        var travel = Vector3.Normalize(new Vector3(tilt, -1f, 0f));
        var lighting = new SceneLighting(travel, Grey(0.6f), Grey(0.3f), Fog, Sky, Fog);
        var lift = new Vector3(0f, 3f, 8f);
        var ground = new DrawItem(PrimitiveShape.Quad, Matrix4x4.CreateScale(100f, 1f, 100f), GameColor.White);
        // The default arm covers None, Sphere and BakedSphere, which share one shape and differ
        // only in the shadow flag or in how they are submitted.
        var body = caster switch
        {
            Caster.RaisedQuad => new DrawItem(PrimitiveShape.Quad, Matrix4x4.CreateScale(2f, 1f, 2f) * Matrix4x4.CreateTranslation(lift), GameColor.FromBytes(200, 40, 40), CastsShadow: true),
            _ => new DrawItem(PrimitiveShape.Sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(lift), GameColor.FromBytes(200, 40, 40), caster != Caster.None),
        };

        // The sun throws the centre of the shadow along its light, down to the ground.
        var spot = lift + (travel * (lift.Y / -travel.Y));
        var at = (Vector3 p) => Projection.WorldToScreen(camera, p, W, H).Position;
        var (pixels, stats) = Frame(
            r =>
            {
                // Checked before drawing, so that a missing shadow map is reported as such and not
                // as a wrong ground colour.
                Assert.True(r.Shadows.Available, "the shadow map did not come up");
                if (caster == Caster.BakedSphere)
                {
                    // Built inside the draw callback, where the window is ready for drawing, and
                    // kept alive until Render has returned.
                    using var batch = StaticBatch.Build([body]);
                    r.Render(camera, [ground], lighting, W, H, batch);
                }
                else
                {
                    r.Render(camera, [ground, body], lighting, W, H);
                }
            },
            img => (Spot: Read(img, at(spot)), Under: Read(img, at(lift with { Y = 0f })), Open: Read(img, at(spot + new Vector3(0f, 0f, -4.5f)))),
            r => r.LastFrame);

        // The ground faces straight up, so the cosine of the sun's angle is -travel.Y. For a tilt
        // of 0.6 that is about 0.857, which gives 0.3 + 0.6 × 0.857, or about 0.81.
        var lit = Grey(0.3f + (0.6f * -travel.Y));
        var shaded = Grey(0.3f);
        AssertColour(lit, pixels.Open, 4);
        AssertColour(casterDraws > 0 ? shaded : lit, pixels.Spot, 4);
        // The ground directly below the body is dark only under a vertical sun. With the tilt the
        // shadow has moved off that point, so a shadow that merely dropped straight down would
        // fail here.
        AssertColour(casterDraws > 0 && tilt == 0f ? shaded : lit, pixels.Under, 4);
        Assert.Equal(casterDraws, stats.Shadows);
    }

    [SkippableFact]
    public void A_standing_block_casts_from_its_foot_without_marking_its_own_lit_faces()
    {
        RequireWindow();

        // A long low sun, as at dusk, down the +x axis; the camera looks along the shadow.
        var travel = Vector3.Normalize(new Vector3(1f, -0.45f, 0.15f));
        var lighting = new SceneLighting(travel, Grey(0.6f), Grey(0.3f), Fog, Sky, Fog);
        var camera = CameraView.LookAt(new Vector3(-4f, 6f, 0f), new Vector3(6f, 0f, 8f), 60f, 0.1f, 1000f);
        // The block is 4 high and centred at y = 2, so it stands on the ground, covering x from -1
        // to 1 and z from 7 to 9.
        var block = new Vector3(0f, 2f, 8f);
        DrawItem[] items =
        [
            new(PrimitiveShape.Quad, Matrix4x4.CreateScale(200f, 1f, 200f), GameColor.White),
            new(PrimitiveShape.Cube, Matrix4x4.CreateScale(2f, 4f, 2f) * Matrix4x4.CreateTranslation(block), GameColor.White, CastsShadow: true),
        ];
        var at = (Vector3 p) => Projection.WorldToScreen(camera, p, W, H).Position;

        // The ground a hand's width past the block's far foot, well along the shadow, and the open
        // ground beside the shadow in a row of points; the block's top, which faces the sun.
        var foot = block with { X = 1.15f, Y = 0f };
        // The shadow drifts sideways by travel.Z / travel.X = 0.15 for each unit along X. At x = 5
        // that is 0.75, which puts the probe at z = 8.75.
        var along = block with { X = 5f, Y = 0f, Z = block.Z + (5f * travel.Z / travel.X) };
        // The row at z = 4.5 stays clear of the block, whose shadow leans towards larger z. It
        // covers x from 0 to 11.5, to catch stray shadow marks anywhere along it.
        var open = Enumerable.Range(0, 24).Select(i => new Vector3(i * 0.5f, 0f, 4.5f)).ToArray();
        var (footPixel, alongPixel, topPixel, openPixels) = Frame(
            r => r.Render(camera, items, lighting, W, H),
            img => (Read(img, at(foot)), Read(img, at(along)), Read(img, at(block with { Y = 4f, X = -0.4f })), open.Select(p => Read(img, at(p))).ToArray()));

        // Guards the test itself: a probe that fell outside the window would give a reading that
        // says nothing about the ground.
        Assert.All(open, p => Assert.InRange(at(p).X, 1f, W - 1f));
        Assert.All(open, p => Assert.InRange(at(p).Y, 1f, H - 1f));
        // The block's top and the ground both face straight up, so one cosine of about 0.41 serves
        // for both and gives a grey of about 0.54.
        var facingGround = -travel.Y;
        // Ambient light alone at the foot shows that the shadow starts at the block, with no lit
        // gap between the two.
        AssertColour(Grey(0.3f), footPixel, 4);
        AssertColour(Grey(0.3f), alongPixel, 4);
        AssertColour(Grey(0.3f + (0.6f * facingGround)), topPixel, 4);
        Assert.All(openPixels, p => AssertColour(Grey(0.3f + (0.6f * facingGround)), p, 4));
    }

    [SkippableFact]
    public void Faces_turned_down_take_the_ground_colour_and_faces_turned_up_the_sky()
    {
        RequireWindow();

        var camera = new CameraView(Vector3.Zero, Quaternion.Identity, 70f, 0.1f, 1000f);
        var sky = GameColor.FromBytes(60, 110, 220);
        var bounce = GameColor.FromBytes(210, 150, 70);
        var lighting = new SceneLighting(-Vector3.UnitY, GameColor.Black, sky, Fog, Sky, Fog) { Ground = bounce };
        // The cube above eye level shows its underside, the one below shows its top and the one to
        // the right shows its left side, so one frame holds all three directions.
        DrawItem[] items = [Cube(new Vector3(0f, 3f, 8f), GameColor.White), Cube(new Vector3(0f, -3f, 8f), GameColor.White), Cube(new Vector3(3f, 0f, 8f), GameColor.White)];
        var at = (Vector3 p) => Projection.WorldToScreen(camera, p, W, H).Position;

        var (below, above, side) = Frame(
            r => r.Render(camera, items, lighting, W, H),
            img => (Read(img, at(new Vector3(0f, 2.5f, 8f))), Read(img, at(new Vector3(0f, -2.5f, 8f))), Read(img, at(new Vector3(2.5f, 0f, 8f)))));

        AssertColour(bounce, below, 3);
        AssertColour(sky, above, 3);
        // A sideways normal takes half of each colour: (60 + 210) / 2 = 135 red, 130 green and 145
        // blue.
        AssertColour(GameColor.Lerp(bounce, sky, 0.5f), side, 3);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_items_catch_a_rim_light_on_their_edges_and_static_geometry_does_not(bool baked)
    {
        RequireWindow();

        var camera = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 1000f);
        // The dim ambient leaves room for the rim to show; under white ambient the difference
        // between edge and middle would be harder to read.
        var lighting = AmbientOnly() with { Ambient = Grey(0.3f), Rim = 0.5f };
        var albedo = GameColor.FromBytes(90, 90, 90);
        DrawItem[] items = [new(PrimitiveShape.Sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 0f, 8f), albedo)];

        // Just inside the silhouette the sphere's faces are seen almost edge-on; at its middle, head-on.
        var edge = Projection.WorldToScreen(camera, new Vector3(0.97f, 0f, 8f), W, H).Position;
        var (rim, middle) = Frame(
            r =>
            {
                // A using declaration accepts null and then disposes nothing, so the moving case
                // needs no branch of its own.
                using var batch = baked ? StaticBatch.Build(items) : null;
                // The sphere goes through exactly one of the two paths; submitting it through both
                // would put the moving rim over the baked copy.
                r.Render(camera, baked ? ReadOnlySpan<DrawItem>.Empty : items, lighting, W, H, batch);
            },
            img => (Read(img, edge), Read(img, new Vector2(W / 2f, H / 2f))));

        // Head-on, a side face sees half sky and half ground: 0.3 × 0.7 of ambient.
        AssertColour(Scale(albedo, 0.21f), middle, 3);
        if (baked)
        {
            // The static edge may differ a little because its facets face another way. The limits
            // of 8 and 20 leave a gap between "no rim" and "rim".
            Assert.True(rim.R < middle.R + 8, $"a static sphere's edge reads {rim.R} against {middle.R} in its middle");
        }
        else
        {
            Assert.True(rim.R > middle.R + 20, $"a moving sphere's edge reads {rim.R} against {middle.R} in its middle");
        }
    }

    [SkippableFact]
    public void The_sky_runs_from_the_horizon_colour_at_eye_level_to_the_top_colour_above()
    {
        RequireWindow();

        // The camera looks up by about 31 degrees with half its field of view at 35, so the
        // horizon is still just inside the bottom of the picture.
        var camera = CameraView.LookAt(Vector3.Zero, new Vector3(0f, 0.6f, 1f), 70f, 0.1f, 1000f);
        // A distant point at eye height marks the horizon's row, however the camera is tilted.
        var horizon = Projection.WorldToScreen(camera, new Vector3(0f, 0f, 500f), W, H).Position;

        var (atHorizon, atTop) = Frame(
            r => r.Render(camera, ReadOnlySpan<DrawItem>.Empty, AmbientOnly(), W, H),
            img => (Read(img, horizon), Read(img, new Vector2(W / 2f, 1f))));

        AssertColour(Fog, atHorizon, 6);
        AssertColour(Sky, atTop, 6);
    }

    [SkippableFact]
    public void Items_outside_the_view_are_not_drawn()
    {
        RequireWindow();

        var camera = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f);
        // In order: one cube in view, one behind the eye, one far off to the side and one past the
        // far plane at 100.
        var items = new[]
        {
            Cube(new Vector3(0f, 0f, 10f), GameColor.White),
            Cube(new Vector3(0f, 0f, -10f), GameColor.White),
            Cube(new Vector3(50f, 0f, 10f), GameColor.White),
            Cube(new Vector3(0f, 0f, 300f), GameColor.White),
        };

        // The read callback returns a dummy 0, as only the statistics matter here.
        var stats = Frame(r => r.Render(camera, items, AmbientOnly(), W, H), _ => 0, r => r.LastFrame).Item2;

        // One item drawn, three culled and no shadow draws, since none of the cubes casts one.
        Assert.Equal(new RenderStats(1, 3, 0), stats);
    }

    [SkippableFact]
    public void A_static_batch_looks_the_same_as_the_items_drawn_one_by_one()
    {
        RequireWindow();

        var camera = CameraView.LookAt(new Vector3(-3f, 4f, -2f), new Vector3(0f, 0f, 8f), 60f, 0.1f, 200f);
        var lighting = new SceneLighting(new Vector3(-0.4f, -1f, 0.3f), Grey(0.6f), Grey(0.35f), Fog, Sky, Fog);
        // The items cover a stretched and turned cube, a tilted cylinder and a sphere with a
        // negative X scale. The last reverses the order of its corners, so the baked copy has to
        // keep its faces and normals pointing outwards.
        DrawItem[] items =
        [
            new(PrimitiveShape.Cube, Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(-2f, 0f, 8f), GameColor.FromBytes(200, 90, 60)),
            new(PrimitiveShape.Cylinder, Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(2f, 0f, 9f), GameColor.FromBytes(60, 170, 160)),
            new(PrimitiveShape.Sphere, Matrix4x4.CreateScale(-1.5f, 1.5f, 1.5f) * Matrix4x4.CreateTranslation(0f, 1f, 14f), GameColor.FromBytes(70, 130, 190)),
        ];
        var probes = items.Select(i => Projection.WorldToScreen(camera, i.Position, W, H).Position).ToArray();

        Raylib_cs.Color[] Probe(Image img) => probes.Select(p => Read(img, p)).ToArray();

        // An empty frame gives the background at each probe. Without it, two frames that both
        // missed an item would agree and the test would pass for nothing.
        var empty = Frame(r => r.Render(camera, ReadOnlySpan<DrawItem>.Empty, lighting, W, H), Probe);
        var one = Frame(r => r.Render(camera, items, lighting, W, H), Probe);
        var baked = Frame(
            r =>
            {
                using var batch = StaticBatch.Build(items);
                r.Render(camera, ReadOnlySpan<DrawItem>.Empty, lighting, W, H, batch);
            },
            Probe);

        for (var i = 0; i < items.Length; i++)
        {
            // Red and blue together must move by more than 30 from the background before the item
            // counts as visible.
            Assert.True(Math.Abs(one[i].R - empty[i].R) + Math.Abs(one[i].B - empty[i].B) > 30, $"item {i} is not on screen");
            AssertColour(new GameColor(one[i].R / 255f, one[i].G / 255f, one[i].B / 255f), baked[i], 2);
        }
    }

    [SkippableFact]
    public void A_running_scene_is_drawn_through_its_active_camera_with_static_parts_baked()
    {
        RequireWindow();

        var runtime = new Morphstrike.Platform.Scenes.Runtime();
        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.AddComponent<Morphstrike.Platform.Rendering.Camera>();
        var atmosphere = runtime.CreateObject("Sky").AddComponent<Atmosphere>();
        // A black sun and white ambient repeat the light of AmbientOnly, so the same weight of 0.7
        // applies to the faces read below.
        atmosphere.sunColor = GameColor.Black;
        atmosphere.ambientColor = GameColor.White;
        // With white ambient, a ground colour of this grey equals what SceneLighting uses when no
        // ground colour is given.
        atmosphere.groundColor = Grey(SceneLighting.UnsetGroundShare);
        var moving = runtime.CreateObject("crate").AddComponent<MeshRenderer>();
        moving.color = GameColor.FromBytes(220, 60, 60);
        moving.Transform.Position = new Vector3(-2f, 0f, 8f);
        // The wall is built outside the runtime and marked static before Spawn, so the spawned
        // copy is static from the start.
        var wall = new Morphstrike.Platform.Scenes.SceneObject("wall");
        var wallRenderer = wall.AddComponent<MeshRenderer>();
        wallRenderer.isStatic = true;
        wallRenderer.color = GameColor.FromBytes(60, 60, 220);
        runtime.Spawn(wall, new Vector3(2f, 0f, 8f), Quaternion.Identity);
        // This view must match what the untouched Camera component produces, because the probe
        // positions are computed from it and not from the scene.
        var view = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 1000f);
        var left = Projection.WorldToScreen(view, moving.Transform.Position, W, H).Position;
        var right = Projection.WorldToScreen(view, new Vector3(2f, 0f, 8f), W, H).Position;

        var (drawn, pixels) = _window.Run(() =>
        {
            using var renderer = new Renderer(detail: _detail);
            // Declared after the renderer it uses, so it is disposed first.
            using var drawer = new SceneDrawer(renderer);
            BeginDrawing();
            var ok = drawer.Draw(runtime, W, H);
            var image = LoadImageFromScreen();
            var read = (Read(image, left), Read(image, right));
            UnloadImage(image);
            EndDrawing();
            // Without an active camera Draw must return false; the second frame checks that with
            // the same drawer, which has already drawn once.
            cameraObject.SetActive(false);
            BeginDrawing();
            ok = ok && !drawer.Draw(runtime, W, H);
            EndDrawing();
            return (ok, read);
        });

        Assert.True(drawn, "the first frame should draw and the camera-less one should not");
        AssertColour(Scale(moving.color, 0.7f), pixels.Item1, 3);
        AssertColour(Scale(wallRenderer.color, 0.7f), pixels.Item2, 3);
    }

    [SkippableFact]
    public void A_screenshot_lands_at_the_exact_path_with_the_last_drawing_in_it()
    {
        RequireWindow();

        // The unique folder keeps runs apart, and since neither it nor "nested" exists yet, Save
        // has to create the whole path.
        var folder = Path.Combine(Path.GetTempPath(), "morphstrike-tests", Guid.NewGuid().ToString("N"), "nested");
        var file = Path.Combine(folder, "shot.png");
        try
        {
            var (saved, pixel) = _window.Run(() =>
            {
                BeginDrawing();
                ClearBackground(new Raylib_cs.Color((byte)10, (byte)20, (byte)30, (byte)255));
                DrawRectangle(100, 100, 50, 50, new Raylib_cs.Color((byte)250, (byte)120, (byte)0, (byte)255));
                // The batch is deliberately not flushed here, unlike in Frame: Save must get the
                // pending rectangle into the picture by itself.
                var ok = Screenshot.Save(file);
                EndDrawing();
                var image = LoadImage(file);
                // The pixel at (120, 120) lies inside the rectangle, which covers 100 to 150 on
                // both axes.
                var c = GetImageColor(image, 120, 120);
                UnloadImage(image);
                return (ok, c);
            });

            Assert.True(saved);
            Assert.True(File.Exists(file));
            Assert.Equal((250, 120, 0), (pixel.R, pixel.G, pixel.B));
        }
        finally
        {
            // Removes the unique folder, the parent of "nested", and not just the innermost one.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Text_draws_bright_glyphs_with_a_dark_outline_in_either_font(bool shippedFont)
    {
        RequireWindow();

        var (trueType, bright, dark) = _window.Run(() =>
        {
            // Bytes that are not a font leave raylib's built-in font.
            using var text = new TextDrawer(null, shippedFont ? null : "not a font"u8.ToArray());
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color((byte)128, (byte)128, (byte)128, (byte)255));
            // The measured size bounds the scan below, which adds 5 pixels around the text for the
            // outline.
            var size = text.Measure("HUD 28", 40f);
            text.Draw("HUD 28", new Vector2(20f, 20f), 40f, GameColor.White, TextEffect.Outline);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            int b = 0, d = 0;
            for (var y = 15; y < 25 + (int)size.Y; y++)
            {
                for (var x = 15; x < 25 + (int)size.X; x++)
                {
                    var c = GetImageColor(image, x, y);
                    // The background is 128, so it falls in neither count: only the white glyph
                    // bodies pass 240 and only the outline drops under 40.
                    b += c.R > 240 ? 1 : 0;
                    d += c.R < 40 ? 1 : 0;
                }
            }

            UnloadImage(image);
            EndDrawing();
            return (text.HasTrueType, b, d);
        });

        Assert.Equal(shippedFont, trueType);
        Assert.True(bright > 50, $"only {bright} bright pixels");
        Assert.True(dark > 50, $"only {dark} outline pixels");
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sun_shines_in_the_sky_where_its_light_comes_from(bool sunlit)
    {
        RequireWindow();

        // Low evening sun ahead and a little to the left; the camera looks straight at where it sits.
        var travel = Vector3.Normalize(new Vector3(0.3f, -0.35f, -1f));
        // Travel is the direction the light moves in, so the sun is seen along -travel, which this
        // camera places in the middle of the window.
        var camera = CameraView.LookAt(Vector3.Zero, -travel, 70f, 0.1f, 1000f);
        var lighting = AmbientOnly() with { SunDirection = travel, SunColor = sunlit ? GameColor.FromBytes(236, 150, 96) : GameColor.Black };
        // Half a unit of extra height turns the direction up by about 22 degrees, well off the
        // disc but still inside the field of view of 70.
        var aside = Projection.WorldToScreen(camera, camera.Position + (Vector3.Normalize(-travel + new Vector3(0f, 0.5f, 0f)) * 500f), W, H).Position;

        var (centre, away) = Frame(
            r => r.Render(camera, ReadOnlySpan<DrawItem>.Empty, lighting, W, H),
            img => (Read(img, new Vector2(W / 2f, H / 2f)), Read(img, aside)));

        if (sunlit)
        {
            // The sun's colour is (236, 150, 96), below both limits, so the disc has to be
            // brighter than the plain sun colour.
            Assert.True(centre.R > 240 && centre.G > 200, $"the sun's disc reads ({centre.R}, {centre.G}, {centre.B})");
        }
        else
        {
            Assert.True(centre.R < 240, $"no sun, yet the sky reads ({centre.R}, {centre.G}, {centre.B})");
        }

        Assert.True(away.R < 240 || away.G < 200, $"the sky well away from the sun reads ({away.R}, {away.G}, {away.B})");
    }

    [SkippableFact]
    public void The_driver_names_its_renderer_and_the_window_takes_the_game_icon()
    {
        RequireWindow();

        // Both calls go through the fixture, since they need the open window; the results are
        // asserted afterwards.
        var (gl, icon) = _window.Run(() => (GlInfo.Describe(), WindowIcon.Apply()));

        Assert.Matches(@"^.+, OpenGL \d+\.\d+", gl);
        Assert.DoesNotContain("not known", gl, StringComparison.Ordinal);
        Assert.True(icon);
    }

    public enum FigureCase
    {
        /// <summary>Three parts turned, stretched and one mirrored, in a pose.</summary>
        Pose,

        /// <summary>One part has no colour at all, so it is not drawn.</summary>
        HiddenPart,

        /// <summary>One part is see-through; it is drawn after the opaque ones, on its own.</summary>
        SeeThroughPart,

        /// <summary>A part's colour changed in the last frame: the figure goes part by part that frame.</summary>
        ColourJustChanged,

        /// <summary>A part's colour changed and then held long enough for the figure to be merged again.</summary>
        ColourSettled,

        /// <summary>Half as many parts as the largest palette holds: drawn in one call where the driver's palette holds them.</summary>
        ManyParts,

        /// <summary>More parts than any palette holds: drawn part by part.</summary>
        TooManyParts,

        /// <summary>A see-through flash on the figure comes and goes every other frame: the rest stays merged, the flash is drawn on its own.</summary>
        FlashComesAndGoes,

        /// <summary>As many parts as the robot shows: drawn in one call where the palette holds them.</summary>
        RobotParts,

        /// <summary>Exactly as many parts as this driver's palette holds: drawn in one call.</summary>
        FullPalette,

        /// <summary>One part more than this driver's palette holds: drawn part by part.</summary>
        PastThePalette,
    }

    /// <summary>
    /// Renders a figure over several frames with part keys and compares the last frame with the
    /// same items drawn without them. mergedWhere tells whether that last frame should draw the
    /// figure in a single call.
    /// </summary>
    [SkippableTheory]
    [InlineData(FigureCase.Pose, true)]
    [InlineData(FigureCase.HiddenPart, true)]
    [InlineData(FigureCase.SeeThroughPart, true)]
    [InlineData(FigureCase.ColourJustChanged, false)]
    [InlineData(FigureCase.ColourSettled, true)]
    [InlineData(FigureCase.ManyParts, null)]
    [InlineData(FigureCase.TooManyParts, false)]
    [InlineData(FigureCase.FlashComesAndGoes, true)]
    [InlineData(FigureCase.RobotParts, null)]
    [InlineData(FigureCase.FullPalette, true)]
    [InlineData(FigureCase.PastThePalette, false)]
    public void A_figure_drawn_in_one_call_looks_the_same_as_its_parts_drawn_one_by_one(FigureCase figureCase, bool? mergedWhere)
    {
        // A null expectation: merged exactly when the palette the driver allows holds every part,
        // which differs between drivers (the least any GL 3.3 driver allows holds 48).
        RequireWindow();

        var camera = CameraView.LookAt(new Vector3(-2f, 3f, -3f), new Vector3(0f, 0f, 8f), 60f, 0.1f, 200f);
        var lighting = new SceneLighting(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)), Grey(0.6f), Grey(0.35f), Fog, Sky, Fog);
        // The old colour holds for SteadyFrames + 1 frames before changeAt and the new one for as
        // many from there on. With a value of 3, for example, there would be 8 frames, the change
        // at frame 4 and the last frame at 7.
        const int frames = (FigureBatch.SteadyFrames * 2) + 2;
        const int changeAt = frames - 1 - FigureBatch.SteadyFrames;
        var figure = new object();
        // The keys are created once, so a part keeps its identity from frame to frame. The largest
        // case has MaxParts + 1 parts plus the ground at index 0, hence the 2.
        var partKeys = Enumerable.Range(0, FigurePalette.MaxParts + 2).Select(_ => new object()).ToArray();
        // The palette's size depends on the driver, so a short-lived renderer is asked for it
        // before the FullPalette and PastThePalette items can be counted.
        var palette = _window.Run(() =>
        {
            using var probe = new Renderer(detail: _detail);
            return probe.Figures.PaletteSize;
        });
        Assert.InRange(palette, 2, FigurePalette.MaxParts);

        DrawItem[] ItemsAt(int frame)
        {
            var ground = new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(20f, 0.2f, 20f) * Matrix4x4.CreateTranslation(0f, -1.1f, 9f), GameColor.FromBytes(120, 160, 110), CastsShadow: true);
            // ColourJustChanged changes only the last frame, so the figure has had no time to
            // settle. ColourSettled changes at changeAt and keeps the new colour to the end.
            var changed = figureCase switch
            {
                FigureCase.ColourJustChanged => frame == frames - 1,
                FigureCase.ColourSettled => frame >= changeAt,
                _ => false,
            };
            var body = changed ? GameColor.FromBytes(230, 200, 40) : GameColor.FromBytes(200, 90, 60);
            if (figureCase is FigureCase.ManyParts or FigureCase.TooManyParts or FigureCase.RobotParts or FigureCase.FullPalette or FigureCase.PastThePalette)
            {
                var count = figureCase switch
                {
                    FigureCase.ManyParts => FigurePalette.MaxParts / 2,
                    FigureCase.RobotParts => RobotParts,
                    FigureCase.FullPalette => palette,
                    FigureCase.PastThePalette => palette + 1,
                    _ => FigurePalette.MaxParts + 1,
                };
                // The parts form a grid nine wide, with gaps between the small cubes. Part 10, for
                // instance, stands in column 1 of row 1, at x = -1.5 and y = 0.4. The red value
                // differs from part to part, so mixed-up colours would show.
                var many = Enumerable.Range(0, count).Select(k =>
                    new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(0.25f) * Matrix4x4.CreateTranslation(-2f + ((k % 9) * 0.5f), (k / 9) * 0.4f, 8f + (frame * 0.01f)), GameColor.FromBytes((byte)(60 + k), 120, 200), CastsShadow: true));
                return [ground, .. many];
            }

            // The pose moves a little every frame, so the palette is refilled each time.
            var sway = frame * 0.02f;
            // The flash appears in odd frames. The last index is 2 × SteadyFrames + 1, which is
            // odd, so the compared frame includes it.
            DrawItem[] flash = figureCase == FigureCase.FlashComesAndGoes && frame % 2 == 1
                ? [new(PrimitiveShape.Sphere, Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(1.2f, 1.4f, 8f), GameColor.FromBytes(250, 220, 120).WithAlpha(0.9f), CastsShadow: true, Glow: 1f)]
                : [];
            return
            [
                ground,
                new(PrimitiveShape.Cube, Matrix4x4.CreateScale(1.6f, 1f, 0.8f) * Matrix4x4.CreateRotationY(0.5f + sway) * Matrix4x4.CreateTranslation(-1.5f, 0f, 8f), body, CastsShadow: true),
                new(PrimitiveShape.Cylinder, Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(1.5f, 0.2f, 9f), GameColor.FromBytes(60, 170, 160), CastsShadow: true, Glow: 0.5f),
                new(PrimitiveShape.Sphere, Matrix4x4.CreateScale(-1.2f, 1.2f, 1.2f) * Matrix4x4.CreateTranslation(0f, 1.2f + sway, 11f), figureCase switch
                {
                    FigureCase.HiddenPart => GameColor.FromBytes(70, 130, 190).WithAlpha(0f),
                    FigureCase.SeeThroughPart => GameColor.FromBytes(70, 130, 190).WithAlpha(0.5f),
                    _ => GameColor.FromBytes(70, 130, 190),
                }, CastsShadow: true),
                .. flash,
            ];
        }

        // The ground at index 0 gets the default part and so belongs to no figure; the others
        // share one figure and take their key from their position in the list.
        FigurePart[] PartsOf(DrawItem[] items) => items.Select((_, k) => k == 0 ? default : new FigurePart(figure, partKeys[k])).ToArray();

        var last = ItemsAt(frames - 1);
        // The ground's top face is at y = -1, so p.Y + 1 is the height the light has to drop. From
        // (-1.5, 0, 8) it lands at (-1.9, -1, 8.3).
        var shadowOf = (Vector3 p) => p + (lighting.SunTravel * ((p.Y + 1f) / -lighting.SunTravel.Y));
        // Probes the first three parts after the ground, each at its centre and where its shadow
        // falls, so that the shadow pass of the merged figure is compared too.
        var probes = last.Skip(1).Take(3).SelectMany(i => new[] { i.Position, shadowOf(i.Position) })
            .Select(p => Projection.WorldToScreen(camera, p, W, H).Position).ToArray();

        (Raylib_cs.Color[] Probes, Raylib_cs.Color[] All) Read2(Image img) => (probes.Select(p => Read(img, p)).ToArray(), Pixels(img));

        // No parts are passed here, so this is the reference with each item drawn on its own.
        var one = Frame(r => r.Render(camera, last, lighting, W, H), Read2);
        var (batched, stats) = _window.Run(() =>
        {
            // One renderer lives through the whole sequence, because merging depends on what it
            // saw in earlier frames. Frame would start afresh each time.
            using var renderer = new Renderer(detail: _detail);
            Assert.True(renderer.Figures.PaletteSize >= 2, "the figure shaders did not compile");
            (Raylib_cs.Color[] Probes, Raylib_cs.Color[] All) result = default;
            for (var f = 0; f < frames; f++)
            {
                var items = ItemsAt(f);
                BeginDrawing();
                renderer.Render(camera, items, lighting, W, H, parts: PartsOf(items));
                Rlgl.DrawRenderBatchActive();
                if (f == frames - 1)
                {
                    var image = LoadImageFromScreen();
                    result = Read2(image);
                    UnloadImage(image);
                }

                EndDrawing();
            }

            // The counts are copied out while the renderer is still alive, and they describe the
            // last frame drawn.
            return (result, (renderer.Figures.MergedFigures, renderer.LastFrame.Drawn, renderer.Figures.PaletteSize));
        });

        var figureParts = last.Length - 1;
        // Where no fixed answer is given, the figure should merge when its parts, ground excluded,
        // fit the palette.
        var merged = mergedWhere ?? figureParts <= stats.PaletteSize;
        Assert.Equal(merged ? 1 : 0, stats.MergedFigures);
        var drawnParts = figureCase == FigureCase.HiddenPart ? figureParts - 1 : figureParts;
        var seeThrough = figureCase is FigureCase.SeeThroughPart or FigureCase.FlashComesAndGoes ? 1 : 0;
        // The leading 1 is the ground. The merged Pose makes 1 + 1 = 2 draws, SeeThroughPart 3
        // with its separate part, and the unmerged ColourJustChanged 1 + 3 = 4.
        var expectedDraws = 1 + (merged ? 1 + seeThrough : drawnParts);
        Assert.Equal(expectedDraws, stats.Drawn);
        for (var k = 0; k < probes.Length; k++)
        {
            AssertColour(new GameColor(one.Probes[k].R / 255f, one.Probes[k].G / 255f, one.Probes[k].B / 255f), batched.Probes[k], 2);
        }

        // Only a few pixels along edges may land the other way, as the matrices are multiplied in another order.
        var differing = one.All.Zip(batched.All).Count(p => Math.Abs(p.First.R - p.Second.R) > 8 || Math.Abs(p.First.G - p.Second.G) > 8 || Math.Abs(p.First.B - p.Second.B) > 8);
        // Compares the whole picture, not just the probes. At most one pixel in 2000 may differ by
        // more than 8 in any channel.
        Assert.True(differing <= W * H / 2000, $"{differing} pixels differ between the merged figure and its parts drawn one by one");
    }

    /// <summary>The parts the robot shows in its robot form, flashes aside.</summary>
    private const int RobotParts = 65;

    /// <summary>
    /// Copies the image row by row from the top, so two results of equal size can be compared index
    /// by index.
    /// </summary>
    private static Raylib_cs.Color[] Pixels(Image image)
    {
        var all = new Raylib_cs.Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                all[(y * image.Width) + x] = GetImageColor(image, x, y);
            }
        }

        return all;
    }

    private static DrawItem Cube(Vector3 centre, GameColor colour) => new(PrimitiveShape.Cube, Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>
    /// A black sun leaves only white ambient light. No ground colour is set, which gives sideways
    /// faces the weight of 0.7 used in the expectations.
    /// </summary>
    private static SceneLighting AmbientOnly() => new(-Vector3.UnitY, GameColor.Black, GameColor.White, Fog, Sky, Fog);

    private static GameColor Grey(float v) => new(v, v, v);

    private static GameColor Scale(GameColor c, float f) => new(c.R * f, c.G * f, c.B * f);

    /// <summary>
    /// Casting drops the fraction, which picks the pixel that contains the position. The caller has
    /// to make sure the position is inside the window.
    /// </summary>
    private static Raylib_cs.Color Read(Image image, Vector2 at) => GetImageColor(image, (int)at.X, (int)at.Y);

    private static void AssertColour(GameColor expected, Raylib_cs.Color actual, int tolerance)
    {
        var e = (expected.RByte, expected.GByte, expected.BByte);
        // Each channel is compared separately, as rounding in the shader and in the frame buffer
        // can shift a value slightly. Alpha is ignored.
        var ok = Math.Abs(e.RByte - actual.R) <= tolerance && Math.Abs(e.GByte - actual.G) <= tolerance && Math.Abs(e.BByte - actual.B) <= tolerance;
        Assert.True(ok, $"expected about {e} but read ({actual.R}, {actual.G}, {actual.B})");
    }

    private void RequireWindow()
    {
        // The order matters: without a display the test is skipped here, and only when one is set
        // does a missing window count as a failure.
        WindowFixture.SkipWithoutDisplay();
        Assert.True(_window.Available, "a display is set but the window did not open");
    }

    private T Frame<T>(Action<Renderer> draw, Func<Image, T> read) => Frame(draw, read, _ => 0).Item1;

    /// <summary>
    /// Draws one frame with its own renderer and returns what the two callbacks extract. The read
    /// callback must return plain values, because the image is unloaded right after it.
    /// </summary>
    private (T, TStat) Frame<T, TStat>(Action<Renderer> draw, Func<Image, T> read, Func<Renderer, TStat> stat) =>
        _window.Run(() =>
        {
            using var renderer = new Renderer(detail: _detail);
            // Checked first, so that a shader that did not compile is named as the cause and does
            // not surface as a wrong colour.
            Assert.True(renderer.IsLit, "the lighting shader did not compile");
            Assert.Equal(_detail, renderer.Detail);
            BeginDrawing();
            draw(renderer);
            // Raylib queues shapes in a batch; without this flush the picture read next could lack
            // the last of them.
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            var result = read(image);
            UnloadImage(image);
            EndDrawing();
            // The statistics are read after the frame has ended but before the renderer is
            // disposed on leaving the callback.
            return (result, stat(renderer));
        });
}
