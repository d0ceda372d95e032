using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Tests.Rendering;

/// <summary>The horizon colour over the 3D of a start on a backdrop scene, frame by frame of its fade.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackdropCoverWindowTests
{
    private static readonly GameColor Horizon = GameColor.FromBytes(196, 214, 232);
    private static readonly Raylib_cs.Color Scene = new(200, 40, 30, 255);

    private readonly WindowFixture _window;

    public BackdropCoverWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [SkippableFact]
    public void The_first_frame_with_the_3D_looks_like_the_one_before_it_and_the_3D_comes_through_as_the_fade_goes_on()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(_window.Available, "a display is set but the window did not open");
        const float seconds = 0.4f;
        const double start = 7.25;

        var (before, frames) = _window.Run(() =>
        {
            // The frame before the renderer exists: the horizon colour alone.
            var first = Frame(() => BackdropCover.DrawBeforeScene(Horizon));

            // Then frames whose 3D is a red scene, drawn at these game seconds from the fade's first frame.
            var cover = new BackdropCover(seconds);
            var seen = new List<(float Cover, Raylib_cs.Color Pixel)>();
            foreach (var after in new[] { 0.0, 0.1, 0.2, 0.3, 0.4, 0.5 })
            {
                var drawn = 0f;
                var pixel = Frame(() =>
                {
                    ClearBackground(Scene);
                    drawn = cover.Last > 0f ? cover.DrawOverScene(start + after, Horizon, WindowFixture.Width, WindowFixture.Height) : 0f;
                });
                seen.Add((drawn, pixel));
            }

            return (first, seen);
        });

        var horizon = Horizon.ToRaylib();
        Assert.Equal((horizon.R, horizon.G, horizon.B), (before.R, before.G, before.B));

        // The fade's first frame covers its 3D wholly: not one channel differs from the frame before.
        Assert.Equal(1f, frames[0].Cover);
        Assert.Equal((before.R, before.G, before.B), (frames[0].Pixel.R, frames[0].Pixel.G, frames[0].Pixel.B));

        // Then the red scene comes through, every frame more, and is wholly itself once the fade is over.
        for (var i = 1; i < frames.Count; i++)
        {
            Assert.Equal(BackdropFadeIn.Cover(i * 0.1, seconds), frames[i].Cover, 5);
            Assert.True(frames[i].Pixel.R >= frames[i - 1].Pixel.R && frames[i].Pixel.G <= frames[i - 1].Pixel.G, $"frame {i} went back towards the horizon");
            AssertBlend(horizon, frames[i].Cover, frames[i].Pixel);
        }

        Assert.Equal((Scene.R, Scene.G, Scene.B), (frames[^1].Pixel.R, frames[^1].Pixel.G, frames[^1].Pixel.B));
    }

    /// <summary>The scene's red under the horizon colour at the cover's strength, within the rounding of 8-bit alpha.</summary>
    private static void AssertBlend(Raylib_cs.Color horizon, float cover, Raylib_cs.Color pixel)
    {
        static int Mix(byte top, byte below, float a) => (int)MathF.Round((top * a) + (below * (1f - a)));
        var a = MathF.Round(cover * 255f) / 255f;
        Assert.InRange(pixel.R, Mix(horizon.R, Scene.R, a) - 2, Mix(horizon.R, Scene.R, a) + 2);
        Assert.InRange(pixel.G, Mix(horizon.G, Scene.G, a) - 2, Mix(horizon.G, Scene.G, a) + 2);
        Assert.InRange(pixel.B, Mix(horizon.B, Scene.B, a) - 2, Mix(horizon.B, Scene.B, a) + 2);
    }

    /// <summary>Draws one frame and reads the pixel in the window's middle.</summary>
    private static Raylib_cs.Color Frame(Action draw)
    {
        BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var pixel = GetImageColor(image, WindowFixture.Width / 2, WindowFixture.Height / 2);
        UnloadImage(image);
        EndDrawing();
        return pixel;
    }
}
