using System.Globalization;
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Bench.Rendering;

/// <summary>
/// What the moving sea costs: a level-sized sea (300 × 100, as both gameplay levels have it) drawn
/// from a follow camera on the quay, once as a flat lit quad (how the sea was drawn before it had a
/// painter of its own) and once as water, plus the water seen from under its surface. The sea fills
/// most of a 1280×720 window. Rounds alternate flat, water, underside so drift on a shared machine
/// hits all three; each figure is the median of the rounds' medians, with the ratio to the flat quad.
/// Arguments: [frames=200] [rounds=5] [msaa].
/// </summary>
public static class WaterBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Warmup = 30;

    public static int Run(string[] args)
    {
        var frames = IntArg(args, 0, 200);
        var rounds = Math.Max(1, IntArg(args, 1, 5));
        var msaa = args.Contains("msaa");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("water bench: needs a display (run it under xvfb-run)");
            return 2;
        }

        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        SetConfigFlags(msaa ? Raylib_cs.ConfigFlags.Msaa4xHint : 0);
        InitWindow(Width, Height, "Morphstrike water bench");
        SetTargetFPS(0);
        try
        {
            using var renderer = new Renderer();
            var teal = GameColor.FromHex("#2a9d8f");
            var world = Matrix4x4.CreateScale(300f, 1f, 100f) * Matrix4x4.CreateTranslation(0f, -0.6f, 100f);
            var flat = new[] { new DrawItem(PrimitiveShape.Quad, world, teal) };
            var water = new[] { flat[0] with { Surface = SurfaceKind.Water } };
            var quay = CameraView.LookAt(new Vector3(10f, 4.5f, 42f), new Vector3(10f, 0f, 62f), 60f, 0.3f, 260f);
            var under = UnderwaterAir.Choose(true, SceneLighting.Midday, CameraView.LookAt(new Vector3(10f, -6f, 70f), new Vector3(10f, -1f, 90f), 60f, 0.3f, 260f), teal);
            var lighting = SceneLighting.Midday;

            var flatTimes = new List<double>();
            var waterTimes = new List<double>();
            var underTimes = new List<double>();
            var time = 0.0;
            for (var round = 0; round < rounds; round++)
            {
                flatTimes.Add(WindowFrames.MedianMs(frames, Warmup, () => renderer.Render(quay, flat, lighting, Width, Height)));
                waterTimes.Add(WindowFrames.MedianMs(frames, Warmup, () =>
                {
                    renderer.SceneTime = time += 1.0 / 60.0;
                    renderer.Render(quay, water, lighting, Width, Height);
                }));
                underTimes.Add(WindowFrames.MedianMs(frames, Warmup, () =>
                {
                    renderer.SceneTime = time += 1.0 / 60.0;
                    renderer.Render(under.View, water, under.Lighting, Width, Height);
                }));
            }

            // Bytes the water's frames allocate on this thread, drawing included (the painter is meant to allocate none).
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                BeginDrawing();
                renderer.SceneTime = time += 1.0 / 60.0;
                renderer.Render(quay, water, lighting, Width, Height);
                EndDrawing();
            }

            var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60.0;
            var f = Stats.Median(flatTimes);
            var w = Stats.Median(waterTimes);
            var u = Stats.Median(underTimes);
            var (tx, tz) = WaterPainter.TilesFor(300f, 100f);
            var cells = WaterPainter.CellsPerTile;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "water bench: 300 x 100 sea in {0} x {1} tiles of {2} x {2} cells near the eye, {3}x{4}, msaa {5}, {6} rounds of {7} frames", tx, tz, cells, Width, Height, msaa ? "on" : "off", rounds, frames));
            Console.WriteLine(string.Format(inv, "  flat lit quad (the sea before)   {0,8:F3} ms/frame  [{1:F3}-{2:F3}]", f, flatTimes.Min(), flatTimes.Max()));
            Console.WriteLine(string.Format(inv, "  moving water from the quay       {0,8:F3} ms/frame  [{1:F3}-{2:F3}]  ratio {3:F3}", w, waterTimes.Min(), waterTimes.Max(), w / f));
            Console.WriteLine(string.Format(inv, "  moving water from below          {0,8:F3} ms/frame  [{1:F3}-{2:F3}]  ratio {3:F3}", u, underTimes.Min(), underTimes.Max(), u / f));
            Console.WriteLine(string.Format(inv, "  bytes per water frame            {0,8:F1}", bytesPerFrame));
            Table.Add("water", "flat sea quad, ms/frame", Stats.Spread(flatTimes));
            Table.Add("water", "moving water from the quay, ms/frame", Stats.Spread(waterTimes), w / f, "flat quad");
            Table.Add("water", "moving water from below, ms/frame", Stats.Spread(underTimes), u / f, "flat quad");
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }


    private static int IntArg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
