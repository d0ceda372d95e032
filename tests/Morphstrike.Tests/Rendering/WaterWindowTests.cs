/*
 * Draws the sea with the real renderer and judges it by pixels read back from the screen. Most
 * tests go through Frame, which draws once with a new Renderer inside the shared window and hands
 * the image to a reading function; Draw sets the scene time before rendering. Comparisons are made
 * between frames taken at the same time, so that a difference comes from what was added and not
 * from the waves. The last test instead runs a whole Runtime through a SceneDrawer to tie the
 * waves to the game clock.
 */
using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;
using Morphstrike.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Tests.Rendering;

/// <summary>
/// The water painter in real frames: a 60 × 60 sea whose shore is its near (−z) edge, seen from above
/// and from below. These need a display (run the suite under xvfb-run); without one they skip.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WaterWindowTests
{
    /// <summary>
    /// Rendering, projection and pixel reading must use the same size, or the projected points
    /// would land on the wrong pixels.
    /// </summary>
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;
    private static readonly GameColor Horizon = GameColor.FromBytes(204, 222, 236);
    private static readonly GameColor Teal = GameColor.FromHex("#2a9d8f");

    // The sun low behind the camera's left, so no glint lands where the tests look.
    private static readonly SceneLighting Light = new(new Vector3(0.6f, -0.5f, 0.6f), GameColor.FromBytes(200, 190, 170), GameColor.FromBytes(110, 116, 130), Horizon, GameColor.FromBytes(64, 132, 216), Horizon);

    private readonly WindowFixture _window;

    /// <summary>
    /// The window fixture comes from the test collection, so this class uses the window but does
    /// not dispose of it.
    /// </summary>
    public WaterWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [SkippableFact]
    public void The_waves_move_with_game_time_and_stand_still_while_it_does()
    {
        RequireWindow();
        var camera = CameraView.LookAt(new Vector3(0f, 3f, -12f), new Vector3(0f, 0f, 2f), 60f, 0.1f, 300f);
        var items = new[] { Sea() };

        // Each frame has its own Renderer, so equal strips show that the waves depend on the given
        // time and not on frames drawn before.
        var first = Frame(r => Draw(r, camera, items, 12.25), Strip);
        var again = Frame(r => Draw(r, camera, items, 12.25), Strip);
        var later = Frame(r => Draw(r, camera, items, 12.75), Strip);

        Assert.Equal(first, again);
        Assert.NotEqual(first, later);
        // This guards the comparison itself: a strip of sky or fog could also stay equal from
        // frame to frame.
        Assert.All(first, p => Assert.True(p.B > p.R, $"({p.R}, {p.G}, {p.B}) is not the sea"));
    }

    [SkippableFact]
    public void The_shallows_by_the_shore_are_lighter_than_the_sea_further_out()
    {
        RequireWindow();
        // The camera looks straight down from 60 up. The shore is at z = -20, so the two points
        // lie 8 and 42 units out from it.
        var camera = CameraView.LookAt(new Vector3(0f, 60f, 0f), Vector3.Zero, 60f, 0.1f, 1000f);
        var items = new[] { Sea() };
        var near = Projection.WorldToScreen(camera, new Vector3(0f, -0.6f, -12f), W, H).Position;
        var far = Projection.WorldToScreen(camera, new Vector3(0f, -0.6f, 22f), W, H).Position;

        var (shallow, deep) = Frame(r => Draw(r, camera, items, 3.0), img => (Read(img, near), Read(img, far)));

        // Luma works on byte channels here, so the margin of 10 is on a scale of 0 to 255.
        Assert.True(Luma(shallow) > Luma(deep) + 10, $"the shallows ({shallow.R}, {shallow.G}, {shallow.B}) are not lighter than the open sea ({deep.R}, {deep.G}, {deep.B})");
    }

    [SkippableFact]
    public void From_below_the_surface_is_the_seas_ceiling()
    {
        RequireWindow();
        var items = new[] { Sea() };
        // The target is moved 0.01 along z so that neither view direction is exactly vertical.
        var above = CameraView.LookAt(new Vector3(0f, 5f, 0f), new Vector3(0f, -0.6f, 0.01f), 60f, 0.1f, 300f);
        var below = CameraView.LookAt(new Vector3(0f, -5f, 0f), new Vector3(0f, -0.6f, 0.01f), 60f, 0.1f, 300f);
        var centre = new Vector2(W / 2f, H / 2f);
        // Choose supplies both the shortened view and the sea's haze, and the frame from below has
        // to use the two together. The frame from above keeps the plain camera and light.
        var haze = UnderwaterAir.Choose(true, Light, below, Teal);

        var fromAbove = Frame(r => Draw(r, above, items, 1.0), img => Read(img, centre));
        var fromBelow = Frame(r => Draw(r, haze.View, items, 1.0, haze.Lighting), img => Read(img, centre));

        // Looking straight up the sky shows through: the bright, green ceiling, not the haze behind it.
        var hazeColour = UnderwaterAir.Haze(Teal);
        // Green must beat the haze's own green, otherwise a frame showing nothing but background
        // would pass.
        Assert.True(fromBelow.G > fromBelow.R && fromBelow.G > hazeColour.GByte, $"below reads ({fromBelow.R}, {fromBelow.G}, {fromBelow.B})");
        Assert.NotEqual((fromAbove.R, fromAbove.G, fromAbove.B), (fromBelow.R, fromBelow.G, fromBelow.B));
    }

    /// <summary>Depths under the surface of a red slab seen from above, and whether it shows through the sea.</summary>
    [SkippableTheory]
    [InlineData(0.4f, true)]
    [InlineData(1.4f, true)]
    [InlineData(6f, false)]
    public void From_above_what_lies_just_under_the_surface_shows_and_what_lies_deep_does_not(float depth, bool shows)
    {
        RequireWindow();
        var camera = CameraView.LookAt(new Vector3(0f, 14f, 4f), new Vector3(0f, -0.6f, 10f), 60f, 0.1f, 300f);
        // The depth is that of the slab's centre. It is 0.4 thick, so at a depth of 0.4 its top is
        // 0.2 under the surface and stays covered by the water.
        var slab = new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(4f, 0.4f, 4f) * Matrix4x4.CreateTranslation(0f, -0.6f - depth, 10f), GameColor.FromHex("#d0302a"));
        var at = Projection.WorldToScreen(camera, new Vector3(0f, -0.6f, 10f), W, H).Position;

        // Both frames use time 2.0, so the waves are the same in each and the slab is the only
        // difference at the pixel read.
        var open = Frame(r => Draw(r, camera, new[] { Sea() }, 2.0), img => Read(img, at));
        var over = Frame(r => Draw(r, camera, new[] { Sea(), slab }, 2.0), img => Read(img, at));

        if (shows)
        {
            Assert.True(over.R > open.R + 25, $"a slab {depth} m down reads ({over.R}, {over.G}, {over.B}) over open water's ({open.R}, {open.G}, {open.B})");
        }
        else
        {
            // Below the see-through depth the slab must leave no trace, so the colours are
            // compared exactly and not within a margin.
            Assert.Equal((open.R, open.G, open.B), (over.R, over.G, over.B));
        }
    }

    /// <summary>Depths under the surface of a bright burst of particles seen from above, and whether it shows through the sea.</summary>
    [SkippableTheory]
    [InlineData(1.2f, true)]
    [InlineData(2.2f, true)]
    [InlineData(6f, false)]
    public void From_above_a_burst_just_under_the_surface_shows_and_one_deep_down_does_not(float depth, bool shows)
    {
        RequireWindow();
        var sim = new Simulation();
        var burst = sim.Runtime.CreateObject("Burst");
        burst.Transform.Position = new Vector3(0f, -0.6f - depth, 10f);
        var system = burst.AddComponent<ParticleSystem>();
        // The settings hold the burst still for the picture: it fires once, its particles have no
        // speed, and a lifetime of 30 keeps them alive long after the few steps run here.
        system.looping = false;
        system.duration = 1f;
        system.rateOverTime = 0f;
        system.bursts.Add(new ParticleBurst(0f, 12));
        system.startLifetime = 30f;
        system.startSpeed = 0f;
        system.startSize = 0.8f;
        system.startColor = GameColor.FromHex("#fff08a");
        system.maxParticles = 12;
        system.Play();
        sim.Step(3);
        // A burst that never fired would make the deep case pass for the wrong reason.
        Assert.True(system.ParticleCount > 0, "the burst never went off");
        var camera = CameraView.LookAt(new Vector3(0f, 14f, 4f), new Vector3(0f, -0.6f, 10f), 60f, 0.1f, 300f);
        // The pixel is found from the burst's own centre, so the line of sight goes through the
        // particles at any depth.
        var at = Projection.WorldToScreen(camera, burst.Transform.Position, W, H).Position;
        var items = new[] { Sea() };

        var open = Frame(r => Draw(r, camera, items, 2.0), img => Read(img, at));
        var over = Frame(r =>
        {
            // Draw takes no particles, so the renderer is called directly, with the same time,
            // camera and light as the open-water frame.
            r.SceneTime = 2.0;
            r.Render(camera, items, Light, W, H, particles: new[] { system });
        }, img => Read(img, at));

        if (shows)
        {
            Assert.True(over.R > open.R + 40, $"a burst {depth} m down reads ({over.R}, {over.G}, {over.B}) over open water's ({open.R}, {open.G}, {open.B})");
        }
        else
        {
            Assert.Equal((open.R, open.G, open.B), (over.R, over.G, over.B));
        }
    }

    /// <summary>
    /// A running scene with a sea and a camera, frames of 50 ms: while game time is stopped (time scale
    /// 0, as the results screens set it, or held, as an advert holds it) the drawn waves stand still,
    /// and they move again once it runs.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_game_time_stops_the_waves(bool hold)
    {
        RequireWindow();
        // Time moves only when the test advances this source, so the frames do not depend on how
        // fast the machine draws.
        var clock = new ManualTimeSource();
        var runtime = new Runtime(clock);
        var eye = runtime.CreateObject("Main Camera");
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 3f, -12f);
        // A pitch of 0.2 radians tilts the camera about 11 degrees down towards the water.
        eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.2f, 0f);
        var sea = new SceneObject("WaterSurface");
        var surface = sea.AddComponent<MeshRenderer>();
        surface.shape = PrimitiveShape.Quad;
        surface.isStatic = true;
        surface.material = new Platform.Rendering.Material { name = "Sea", color = Teal, surface = SurfaceKind.Water };
        // The sea gets the same place and size as the one Sea builds, but here it reaches the
        // renderer by way of the runtime's scene.
        runtime.Spawn(sea, new Vector3(0f, -0.6f, 10f), Quaternion.Identity).Transform.LocalScale = new Vector3(60f, 1f, 60f);

        var frames = _window.Run(() =>
        {
            // One renderer and one drawer serve all five frames, so whatever they keep between
            // frames takes part in the test.
            using var renderer = new Renderer();
            using var drawer = new SceneDrawer(renderer);
            var seen = new List<(double Time, (byte, byte, byte)[] Strip)>();
            void Step(Action? before = null)
            {
                // The clock is changed before time advances, so the frame drawn in this same step
                // already falls under the new state.
                before?.Invoke();
                clock.Advance(0.05);
                runtime.Frame();
                BeginDrawing();
                drawer.Draw(runtime, W, H);
                // Raylib queues its drawing. The queue has to be flushed before the screen is
                // read, or the image could miss what was just drawn.
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                // Only the time and the copied pixels are kept, so the image can be unloaded
                // straight away.
                seen.Add((renderer.SceneTime, Strip(image)));
                UnloadImage(image);
                EndDrawing();
            }

            Step();
            Step();
            // The steps give frames 0 and 1 running, 2 and 3 stopped, and 4 running again.
            Step(() =>
            {
                if (hold)
                {
                    runtime.Clock.Hold();
                }
                else
                {
                    runtime.Clock.TimeScale = 0f;
                }
            });
            Step();
            Step(() =>
            {
                // Both ways of stopping are undone, so the same step serves either case.
                runtime.Clock.Release();
                runtime.Clock.TimeScale = 1f;
            });
            return seen;
        });

        Assert.Equal(runtime.Clock.Time, frames[^1].Time, 9);
        Assert.True(frames[1].Time > frames[0].Time, "game time runs at first");
        Assert.NotEqual(frames[0].Strip, frames[1].Strip);
        // The source still advanced by 0.05 in each stopped step, so equal times show that the
        // stop holds over more than one frame.
        Assert.Equal(frames[1].Time, frames[3].Time);
        Assert.Equal(frames[1].Strip, frames[2].Strip);
        Assert.Equal(frames[1].Strip, frames[3].Strip);
        Assert.True(frames[4].Time > frames[3].Time, "game time runs again");
        Assert.NotEqual(frames[3].Strip, frames[4].Strip);
    }

    /// <summary>
    /// The unit quad becomes 60 × 60 around z = 10, so it covers x −30..30 and z −20..40 at height
    /// −0.6.
    /// </summary>
    private static DrawItem Sea() =>
        new(PrimitiveShape.Quad, Matrix4x4.CreateScale(60f, 1f, 60f) * Matrix4x4.CreateTranslation(0f, -0.6f, 10f), Teal, Surface: SurfaceKind.Water);

    /// <summary>
    /// Without a lighting argument the class's daylight is used; the view from below passes the
    /// underwater one.
    /// </summary>
    private static void Draw(Renderer renderer, CameraView camera, DrawItem[] items, double time, SceneLighting? lighting = null)
    {
        renderer.SceneTime = time;
        renderer.Render(camera, items, lighting ?? Light, W, H);
    }

    /// <summary>A row of pixels across the lower middle of the frame, where the sea fills the view.</summary>
    private static (byte R, byte G, byte B)[] Strip(Image image)
    {
        // The 32 samples cover the middle half of the width at three quarters of the way down. On
        // a frame 640 wide they would start at x = 160 and go in steps of 10 up to 470.
        var row = new (byte, byte, byte)[32];
        for (var i = 0; i < row.Length; i++)
        {
            var c = GetImageColor(image, (W / 4) + (i * (W / 2) / row.Length), (H * 3) / 4);
            row[i] = (c.R, c.G, c.B);
        }

        return row;
    }

    /// <summary>
    /// The cast drops the fraction, so a projected point reads the pixel that contains it.
    /// </summary>
    private static Raylib_cs.Color Read(Image image, Vector2 at) => GetImageColor(image, (int)at.X, (int)at.Y);

    private static float Luma(Raylib_cs.Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    /// <summary>
    /// The order matters: with no display the test is skipped, but a display on which the window
    /// fails to open counts as a failure.
    /// </summary>
    private void RequireWindow()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(_window.Available, "a display is set but the window did not open");
    }

    /// <summary>
    /// The reader has to take what it needs out of the image, because the image is unloaded before
    /// the result is returned. The read comes before EndDrawing, while the finished frame is still
    /// the one being drawn.
    /// </summary>
    private T Frame<T>(Action<Renderer> draw, Func<Image, T> read) =>
        _window.Run(() =>
        {
            using var renderer = new Renderer();
            // Without the shader there would be no proper water to judge, so this stops early with
            // a clear message in place of a puzzling colour mismatch.
            Assert.True(renderer.IsLit, "the lighting shader did not compile");
            BeginDrawing();
            draw(renderer);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            var result = read(image);
            UnloadImage(image);
            EndDrawing();
            return result;
        });
}
