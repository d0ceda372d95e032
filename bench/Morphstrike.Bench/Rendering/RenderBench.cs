/*
 * Opens one window and times the same grid of items four ways: a plain DrawMesh loop, the renderer
 * without shadows, the renderer with each item casting one, and the renderer drawing a prebuilt
 * static batch. Run collects one median per way and round, then prints the median of those and its
 * ratio to the plain loop. Grid is deterministic, so the separately built item sets differ only in
 * their shadow flag. The plain loop borrows the renderer's meshes and material, so the renderer
 * must exist before any measurement.
 */
using System.Globalization;
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Bench.Rendering;

/// <summary>
/// Our renderer against a bare raylib loop that draws the same meshes with the same material, in one
/// window and one process, so the ratio shows what the renderer's own work (conversion, culling, sky,
/// shadows) costs on top of the draw calls, and what baking the same items into a static batch saves. Rounds alternate so drift on a shared machine hits both.
/// Arguments: [items=500] [frames=200] [rounds=3] [msaa].
/// </summary>
public static class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Warmup = 30;

    public static int Run(string[] args)
    {
        // The numbers are read by position, while "msaa" counts anywhere. It still takes up a
        // position: "msaa 800" leaves items at 500 and sets frames to 800.
        var count = IntArg(args, 0, 500);
        var frames = IntArg(args, 1, 200);
        var rounds = IntArg(args, 2, 3);
        var msaa = args.Contains("msaa");
        // Either variable is enough. The check comes before InitWindow, so this exit has no window
        // to close.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render bench: needs a display (run it under xvfb-run)");
            return 2;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is chosen when the window is created, so the flag has to be set before
        // InitWindow.
        SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(Width, Height, "Morphstrike render bench");
        // Zero means no frame rate cap; a cap would add waiting time to the frames.
        SetTargetFPS(0);
        try
        {
            // Renderer and batch are declared inside the try so that they are disposed before the
            // finally block closes the window, while the graphics context they use still exists.
            using var renderer = new Renderer();
            using var batch = StaticBatch.Build(Grid(count, shadows: false));
            var camera = CameraView.LookAt(new Vector3(0f, 14f, -14f), new Vector3(0f, 0f, 18f), 60f, 0.1f, 300f);
            var plain = Grid(count, shadows: false);
            var shadowed = Grid(count, shadows: true);
            var lighting = SceneLighting.Midday;

            var bare = new List<double>();
            var ours = new List<double>();
            var oursShadowed = new List<double>();
            var oursBaked = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                bare.Add(WindowFrames.MedianMs(frames, Warmup, () => DrawBare(renderer, camera, plain)));
                ours.Add(WindowFrames.MedianMs(frames, Warmup, () => renderer.Render(camera, plain, lighting, Width, Height)));
                oursShadowed.Add(WindowFrames.MedianMs(frames, Warmup, () => renderer.Render(camera, shadowed, lighting, Width, Height)));
                // The item span is empty because the batch already holds the whole grid; passing
                // the items too would submit them twice.
                oursBaked.Add(WindowFrames.MedianMs(frames, Warmup, () => renderer.Render(camera, ReadOnlySpan<DrawItem>.Empty, lighting, Width, Height, batch)));
            }

            var b = Stats.Median(bare);
            var o = Stats.Median(ours);
            var s = Stats.Median(oursShadowed);
            // Each ratio below divides by the bare median: 2.0 ms against 1.6 ms prints 1.250, and
            // a value under 1 means faster than the plain loop.
            var k = Stats.Median(oursBaked);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "render bench: {0} items, {1}x{2}, msaa {3}, {4} rounds of {5} frames (median of round medians)", count, Width, Height, msaa ? "on" : "off", rounds, frames));
            Console.WriteLine(string.Format(inv, "  bare raylib DrawMesh loop   {0,8:F3} ms/frame", b));
            Console.WriteLine(string.Format(inv, "  Renderer, no shadows        {0,8:F3} ms/frame  ratio {1:F3}", o, o / b));
            Console.WriteLine(string.Format(inv, "  Renderer, every item shadow {0,8:F3} ms/frame  ratio {1:F3}", s, s / b));
            // The width is 7 instead of 8 because this label is one character longer, which keeps
            // the figures in one column.
            Console.WriteLine(string.Format(inv, "  Renderer, baked static batch {0,7:F3} ms/frame  ratio {1:F3}  ({2} chunks, {3} triangles)", k, k / b, batch.ChunkCount, batch.TriangleCount));
            // The baked variant is measured last in each round, so these counts describe a frame
            // drawn from the batch, not one of the item-by-item variants.
            Console.WriteLine(string.Format(inv, "  drawn {0}, culled {1}, shadows {2} in the last frame", renderer.LastFrame.Drawn, renderer.LastFrame.Culled, renderer.LastFrame.Shadows));
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>The same draw calls the renderer makes for the items, with nothing around them.</summary>
    internal static void DrawBare(Renderer renderer, in CameraView camera, DrawItem[] items)
    {
        // Only the 3D pass is opened and closed here; beginning and ending the frame is left to
        // the caller.
        ClearBackground(Raylib_cs.Color.SkyBlue);
        BeginMode3D(RenderSpace.Camera(camera));
        var material = renderer.Material;
        foreach (ref readonly var item in items.AsSpan())
        {
            unsafe
            {
                // Maps is a native pointer, so copying the Material struct does not copy the map.
                // The colour is written into that memory before each DrawMesh, which reads it, and
                // the last item's colour stays there afterwards.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color.ToRaylib();
            }

            DrawMesh(renderer.MeshFor(item.Shape), material, RenderSpace.ToRaylib(item.World));
        }

        EndMode3D();
    }


    /// <summary>Items on a 25-wide grid in front of the camera, all in view, shapes and colours cycling.</summary>
    private static DrawItem[] Grid(int count, bool shadows)
    {
        var shapes = new[] { PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone };
        var items = new DrawItem[count];
        for (var i = 0; i < count; i++)
        {
            // Columns run from -12 to 12, so x spans -19.2 to 19.2. Item 27 is column 2 of row 1,
            // giving x = -16 and z = 1.6. As 25 is a multiple of the five shapes, each column
            // holds a single shape.
            var x = ((i % 25) - 12) * 1.6f;
            var z = (i / 25) * 1.6f;
            var shape = shapes[i % shapes.Length];
            var scale = shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? new Vector3(0.8f, 0.5f, 0.8f) : new Vector3(0.8f);
            // Each channel stays between 0.3 and 0.9. Item 1 has remainders 4, 3 and 2, giving
            // 0.54, 0.6 and 0.6. The divisors 11, 7 and 5 share no factor, so a colour returns
            // only after 385 items.
            var colour = new GameColor(0.3f + (0.6f * ((i * 37) % 11) / 10f), 0.3f + (0.6f * ((i * 17) % 7) / 6f), 0.3f + (0.6f * ((i * 7) % 5) / 4f));
            // Scale comes first in the product, so it shapes the mesh around its own origin; the
            // other order would scale the grid position too.
            items[i] = new DrawItem(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, 0.5f, z), colour, shadows);
        }

        return items;
    }

    /// <summary>
    /// A missing or unparsable argument silently gives the fallback, which is how "msaa" can stand
    /// in a number's place.
    /// </summary>
    private static int IntArg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
