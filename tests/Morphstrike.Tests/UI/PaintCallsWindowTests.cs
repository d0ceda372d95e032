/*
 * Paints the interface demo and a row of icons once through the painters while
 * PaintCalls.Recording collects their commands, then replays those commands alone and compares the
 * two screenshots. The recorder is static state, so it is attached only around the first Shot and
 * cleared again on the way out. Both shots come from the same window, size and background, which
 * leaves the drawing calls as the only difference.
 */
using Morphstrike.Content;
using Morphstrike.Content.Scenes;
using Morphstrike.Platform.Content;
using Morphstrike.Platform.UI;
using Morphstrike.Tests.Rendering;
using Morphstrike.UI;
using static Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using RlColor = Raylib_cs.Color;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Morphstrike.Tests.UI;

/// <summary>
/// The painters' written-down 2D calls drawn again on bare raylib give the very same pixels, so a
/// benchmark that replays them as its baseline does the interface's drawing and nothing less. Needs a
/// display, as under xvfb-run.
/// </summary>
[Collection("Window")]
public class PaintCallsWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [SkippableFact]
    public void TheInterfaceDemoAndEveryIconReplayToTheSamePixels()
    {
        WindowFixture.SkipWithoutDisplay();
        // The recorder is static, so a recording left attached by other code would show up here
        // before this test replaces it.
        Assert.Null(PaintCalls.Recording);

        using var game = new HeadlessGame();
        var assets = BuiltInContent.Assets();
        // The demo is written to a scene document and read back, so what gets painted has been
        // through serialisation.
        var scene = game.Services.Reader.Read(UIDemoScene.Name, SceneDocumentWriter.Write(UIDemoScene.Build(), assets), null);
        game.Sim.Runtime.Scenes.AddToBuild(scene);
        game.Sim.Runtime.Scenes.Open(UIDemoScene.Name);
        game.Sim.Step();

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(Width, Height, "paint calls test");
        var recording = new PaintRecording();
        try
        {
            var background = new RlColor(60, 90, 110, 255);
            PaintCalls.Recording = recording;
            var painted = Shot(background, () =>
            {
                UIPainter.Draw(game.Sim.Runtime, Width, Height);
                var x = 0f;
                // Icons sit 64 pixels apart and are 60 wide, in a strip from y = 656 to 716.
                foreach (var icon in GameIcons.All)
                {
                    IconPainter.Draw(icon, new RectF(x, Height - 64f, 60f, 60f), new RlColor(250, 200, 40, 255));
                    x += 64f;
                }
            });
            // Detached before the replay, so the command list is not still being recorded into
            // while it is drawn from.
            PaintCalls.Recording = null;

            var kinds = recording.Commands.ToArray().Select(c => c.Kind).ToHashSet();
            // A kind missing from the recording would make equal pixels say nothing about how that
            // kind replays.
            foreach (var kind in new[] { PaintKind.Text, PaintKind.Rounded, PaintKind.Rectangle, PaintKind.Circle, PaintKind.Ring, PaintKind.Triangle, PaintKind.Line, PaintKind.Ellipse })
            {
                Assert.Contains(kind, kinds);
            }

            var replayed = Shot(background, () => PaintCalls.Replay(recording.Commands));
            try
            {
                var differing = 0;
                // Every second pixel in both directions is compared, 640 by 360 samples; alpha is
                // ignored.
                for (var y = 0; y < Height; y += 2)
                {
                    for (var x = 0; x < Width; x += 2)
                    {
                        var a = GetImageColor(painted, x, y);
                        var b = GetImageColor(replayed, x, y);
                        if (a.R != b.R || a.G != b.G || a.B != b.B)
                        {
                            differing++;
                        }
                    }
                }

                Assert.Equal(0, differing);
                // Two blank frames would also match, so this samples y = 686, the middle of the
                // icon strip. At a step of 4 a 60 pixel icon covers 15 samples, so passing 20
                // takes more than one icon's width.
                var marked = 0;
                for (var x = 0; x < Width; x += 4)
                {
                    var c = GetImageColor(painted, x, Height - 34);
                    marked += c.R != background.R || c.G != background.G ? 1 : 0;
                }

                Assert.True(marked > 20, $"the icons left only {marked} marked samples on their row");
            }
            finally
            {
                UnloadImage(painted);
                UnloadImage(replayed);
            }
        }
        finally
        {
            // Repeated here for the case where painting throws before the recorder is detached.
            // Unload precedes CloseWindow because GPU resources can only be released while the
            // window's context exists.
            PaintCalls.Recording = null;
            UIPainter.Unload();
            CloseWindow();
        }
    }

    /// <summary>
    /// Draws one frame on a cleared background and returns its pixels; the caller owns the image
    /// and must unload it.
    /// </summary>
    private static Raylib_cs.Image Shot(RlColor background, Action draw)
    {
        BeginDrawing();
        ClearBackground(background);
        draw();
        // raylib batches its draw calls, so the batch is flushed before the read or the latest
        // shapes could be missing. The read comes before EndDrawing, which swaps the buffers.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }
}
