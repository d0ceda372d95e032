using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Tests.Rendering;

/// <summary>The scene drawn below the window's resolution and stretched, with the interface drawn crisp over it.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderScaleWindowTests
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    /// <summary>The interface's test row: one pixel high, white on even columns, black on odd ones.</summary>
    private const int UiRow = 12;

    private static readonly GameColor Background = GameColor.FromBytes(40, 90, 200);

    private readonly WindowFixture _window;

    public RenderScaleWindowTests(WindowFixture window)
    {
        _window = window;
    }

    private readonly record struct Look(int Blended, Raylib_cs.Color Middle, Raylib_cs.Color Corner, bool UiCrisp);

    [SkippableFact]
    public void The_scene_is_stretched_from_its_scale_and_the_interface_keeps_every_pixel()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(_window.Available, "a display is set but the window did not open");

        // A wall across the middle of the view, sharp-edged against a sky of one colour.
        var camera = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 1000f);
        var lighting = new SceneLighting(-Vector3.UnitY, GameColor.Black, GameColor.White, Background, Background, Background);
        var items = new[] { new DrawItem(PrimitiveShape.Cube, Matrix4x4.CreateScale(4f, 4f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 8f), GameColor.FromBytes(230, 200, 60)) };
        float[] scales = { 0.5f, 1f, 0.75f };

        // One renderer through every scale: its target is remade whenever the scale changes.
        var looks = _window.Run(() =>
        {
            using var renderer = new Renderer();
            var seen = new Look[scales.Length];
            for (var i = 0; i < scales.Length; i++)
            {
                renderer.Scale = scales[i];
                BeginDrawing();
                renderer.Render(camera, items, lighting, W, H);
                DrawRectangle(0, UiRow, W, 1, Raylib_cs.Color.Black);
                for (var x = 0; x < W; x += 2)
                {
                    DrawRectangle(x, UiRow, 1, 1, Raylib_cs.Color.White);
                }

                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                seen[i] = Read(image);
                UnloadImage(image);
                EndDrawing();
            }

            return seen;
        });

        var full = looks[1];
        Assert.Equal(0, full.Blended);
        for (var i = 0; i < scales.Length; i++)
        {
            var look = looks[i];
            Assert.True(look.UiCrisp, $"at {scales[i]:P0} the interface row lost its one-pixel columns");
            Assert.True(Near(look.Middle, full.Middle, 3), $"at {scales[i]:P0} the wall reads {look.Middle}, at full size {full.Middle}");
            Assert.True(Near(look.Corner, Background.ToRaylib(), 3), $"at {scales[i]:P0} the window's corner reads {look.Corner}: the stretched scene must cover it");
            if (scales[i] < 1f)
            {
                Assert.InRange(look.Blended, 1, 4);
            }
        }
    }

    /// <summary>
    /// Along the middle row, the pixels of the wall's left edge that are neither sky nor wall (the
    /// filter's blend of the two), the wall's middle, a corner and whether the interface row alternates exactly.
    /// </summary>
    private static Look Read(Image image)
    {
        var sky = GetImageColor(image, 2, H / 2);
        var wall = GetImageColor(image, W / 2, H / 2);
        var blended = 0;
        for (var x = 0; x < W / 2; x++)
        {
            var c = GetImageColor(image, x, H / 2);
            if (!Near(c, sky, 6) && !Near(c, wall, 6))
            {
                blended++;
            }
        }

        var crisp = true;
        for (var x = 0; x < W; x++)
        {
            var c = GetImageColor(image, x, UiRow);
            var expected = x % 2 == 0 ? (byte)255 : (byte)0;
            crisp &= c.R == expected && c.G == expected && c.B == expected;
        }

        return new Look(blended, wall, GetImageColor(image, W - 1, H - 1), crisp);
    }

    private static bool Near(Raylib_cs.Color a, Raylib_cs.Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
