/*
 * Draws whole frames in a real window and compares their pixels, to show that baking ahead changes
 * when the work is done and not what is seen. FirstFrame runs on the fixture's window with a fresh
 * renderer and drawer: it may begin a bake, runs an optional change to the scene, draws, then
 * reads the screen back. Tests compare such frames from separately built but equal streets.
 * Without a display they are skipped.
 */
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Rendering;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Tests.Rendering;

/// <summary>A first frame drawn from a bake begun ahead is the frame drawn from a bake made in the draw; a changed level is baked afresh.</summary>
[Collection(WindowCollection.Name)]
public sealed class StaticBakeWindowTests(WindowFixture window)
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    /// <summary>A camera looking down a row of static walls of several colours, and one moving crate.</summary>
    private static (Runtime Runtime, List<MeshRenderer> Walls) Street()
    {
        var runtime = new Runtime();
        runtime.CreateObject("Main Camera").AddComponent<Camera>();
        var walls = new List<MeshRenderer>();
        // Four walls to a row and three rows, each wall one unit deeper than the last. Wall 5
        // stands at x -1.5, y 0, z 14, as i / 4 is a whole-number division. The colours stay
        // within a byte up to wall 11, which is 227, 79, 167.
        for (var i = 0; i < 12; i++)
        {
            var wall = new SceneObject($"wall {i}");
            var renderer = wall.AddComponent<MeshRenderer>();
            renderer.isStatic = true;
            renderer.color = GameColor.FromBytes((byte)(40 + (i * 17)), (byte)(200 - (i * 11)), (byte)(90 + (i * 7)));
            var live = runtime.Spawn(wall, new Vector3((i % 4 * 2.5f) - 4f, (i / 4) - 1f, 9f + i), Quaternion.Identity);
            // The renderer is taken from the object Spawn returned, so a test that moves a wall
            // moves the one in the scene.
            walls.Add(live.GetComponent<MeshRenderer>()!);
        }

        // Not static, so it is drawn beside the bake rather than from it, at z 6 in front of the
        // nearest wall at 9.
        var crate = runtime.CreateObject("crate").AddComponent<MeshRenderer>();
        crate.Transform.Position = new Vector3(0f, -1.5f, 6f);
        return (runtime, walls);
    }

    /// <summary>Every pixel of the first frame the drawer draws, with or without a bake begun before it, and whether the draw took that bake.</summary>
    private (GameColor[] Pixels, bool TookBake) FirstFrame(Runtime runtime, bool bakeAhead, Action? between = null) =>
        window.Run(() =>
        {
            // New for each frame, so no bake from an earlier call can be reused. The drawer is
            // declared second and so is disposed before the renderer it draws with.
            using var renderer = new Renderer();
            using var drawer = new SceneDrawer(renderer);
            if (bakeAhead)
            {
                drawer.BakeAhead(runtime);
            }

            // Runs after the bake has begun and before the draw, the gap in which a change must
            // make the bake stale.
            between?.Invoke();
            BeginDrawing();
            drawer.Draw(runtime, W, H);
            // Read before EndDrawing, while the finished frame has not yet been swapped away.
            var image = LoadImageFromScreen();
            var pixels = new GameColor[W * H];
            for (var y = 0; y < H; y++)
            {
                for (var x = 0; x < W; x++)
                {
                    var c = GetImageColor(image, x, y);
                    pixels[(y * W) + x] = GameColor.FromBytes(c.R, c.G, c.B, c.A);
                }
            }

            // The image lives in raylib's own memory, which the garbage collector does not free.
            UnloadImage(image);
            EndDrawing();
            return (pixels, drawer.BatchBakedAhead);
        });

    [SkippableFact]
    public void A_frame_drawn_from_a_bake_begun_ahead_is_the_frame_drawn_from_a_bake_made_in_the_draw()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(window.Available, "a display is set but the window did not open");

        // Each frame gets a street of its own, so neither draw can leave state behind for the
        // other.
        var (inDraw, tookNone) = FirstFrame(Street().Runtime, bakeAhead: false);
        var (ahead, tookAhead) = FirstFrame(Street().Runtime, bakeAhead: true);

        Assert.False(tookNone);
        Assert.True(tookAhead);
        // Two blank frames would also be equal, so the picture must first show more than five
        // colours.
        Assert.True(inDraw.Distinct().Count() > 5, "the frame shows the walls");
        Assert.Equal(inDraw, ahead);
    }

    private sealed class Broken : DetailRecipe
    {
        public override void Generate(GeneratedDetail detail, List<DrawItem> into) => throw new InvalidDataException("the recipe broke");
    }

    [SkippableFact]
    public void A_generator_that_fails_while_the_bake_is_begun_fails_in_the_draw_as_without_it()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(window.Available, "a display is set but the window did not open");
        var (runtime, _) = Street();
        // Two, so the collection makes them side by side.
        runtime.CreateObject("broken").AddComponent<GeneratedDetail>().recipe = new Broken { name = "Broken" };
        runtime.CreateObject("broken too").AddComponent<GeneratedDetail>().recipe = new Broken { name = "Broken" };

        var error = window.Run(() =>
        {
            using var renderer = new Renderer();
            using var drawer = new SceneDrawer(renderer);
            // Outside the try, so an exception from BakeAhead would fail the test: the failure has
            // to wait for Draw.
            drawer.BakeAhead(runtime);
            BeginDrawing();
            try
            {
                drawer.Draw(runtime, W, H);
                return null;
            }
            catch (InvalidDataException e)
            {
                return e.Message;
            }
            finally
            {
                // The window is shared with other tests, so the frame is closed even when the draw
                // throws.
                EndDrawing();
            }
        });

        // A draw that does not throw gives null and fails here; a failure wrapped in another
        // exception type would not be caught above.
        Assert.Equal("the recipe broke", error);
    }

    [SkippableFact]
    public void A_static_part_moved_after_the_bake_began_is_drawn_where_it_is_then()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(window.Available, "a display is set but the window did not open");
        var moved = Street();
        var expected = Street();
        // Wall 5 moves before anything is drawn here, and only after the bake has begun in the
        // other street, so both should end at x -1, y 0.5.
        expected.Walls[5].Transform.Position += new Vector3(0.5f, 0.5f, 0f);

        var (drawn, took) = FirstFrame(moved.Runtime, bakeAhead: true, () => moved.Walls[5].Transform.Position += new Vector3(0.5f, 0.5f, 0f));
        var (reference, _) = FirstFrame(expected.Runtime, bakeAhead: false);
        var (unmoved, _) = FirstFrame(Street().Runtime, bakeAhead: false);

        Assert.False(took);
        // Shows that the move is visible at all; otherwise a frame drawn from the stale bake could
        // pass the next check.
        Assert.NotEqual(unmoved, reference);
        Assert.Equal(reference, drawn);
    }
}
