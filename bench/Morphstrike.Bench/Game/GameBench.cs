using System.Diagnostics;
using System.Globalization;
using Morphstrike.Bench.Rendering;
using Morphstrike.Content.Levels;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Morphstrike.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Bench.Game;

/// <summary>
/// The whole game in a scripted fight, in each level. Headless: simulated seconds per real second and
/// bytes allocated per frame in steady play, against the same level idling with its mission running.
/// Windowed at 1280×720 (needs a display, e.g. xvfb-run): the median frame (simulation, scene and
/// interface), against a bare raylib loop drawing the same meshes seen from the same camera; rounds
/// alternate so drift on a shared machine hits both. Arguments: [frames=600] [rounds=5] [headless|window] [alloc]
/// ("alloc" also lists the types the scripted fight allocates, sampled over one more round).
/// </summary>
public static class GameBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Warmup = ScriptedMission.LoopFrames;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        var frames = IntArg(args, 0, 600);
        var rounds = IntArg(args, 1, 5);
        var levels = new[] { VelmoraLevel.SceneName, QuorixanLevel.SceneName };
        if (!args.Contains("window"))
        {
            foreach (var level in levels)
            {
                Headless(level, frames, rounds, args.Contains("alloc"));
            }
        }

        if (args.Contains("headless"))
        {
            return 0;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("game bench: the windowed half needs a display (run it under xvfb-run)");
            return 2;
        }

        return Windowed(levels, frames, rounds);
    }

    private static void Headless(string level, int frames, int rounds, bool sampleTypes)
    {
        using var play = new ScriptedMission(level, play: true);
        using var idle = new ScriptedMission(level, play: false);
        for (var f = 0; f < Warmup; f++)
        {
            play.Step();
            idle.Step();
        }

        var playSpeed = new List<double>();
        var idleSpeed = new List<double>();
        var playBytes = new List<double>();
        var idleBytes = new List<double>();
        var byPhase = new Dictionary<string, (long Bytes, long Frames)>();
        for (var r = 0; r < rounds; r++)
        {
            var (speed, bytes) = Measure(play, frames, byPhase);
            playSpeed.Add(speed);
            playBytes.Add(bytes);
            (speed, bytes) = Measure(idle, frames, null);
            idleSpeed.Add(speed);
            idleBytes.Add(bytes);
        }

        var p = Stats.Median(playSpeed);
        var i = Stats.Median(idleSpeed);
        Console.WriteLine(string.Format(Inv, "game bench, headless, {0}: {1} rounds of {2} frames at 60 per second (medians)", level, rounds, frames));
        Console.WriteLine(string.Format(Inv, "  idle, mission running   {0,9:F1} simulated s per real s  {1,10:F1} bytes/frame", i, Stats.Median(idleBytes)));
        Console.WriteLine(string.Format(Inv, "  scripted fight          {0,9:F1} simulated s per real s  {1,10:F1} bytes/frame  speed ratio to idle {2:F3}", p, Stats.Median(playBytes), p / i));
        foreach (var (phase, (bytes, count)) in byPhase.OrderBy(x => x.Key, StringComparer.Ordinal))
        {
            Console.WriteLine(string.Format(Inv, "    {0,-14} {1,10:F1} bytes/frame over {2} frames", phase, bytes / (double)count, count));
        }

        if (sampleTypes)
        {
            using var sampler = new AllocationSampler();
            sampler.Start();
            Measure(play, frames * 4, null);
            foreach (var (type, share) in sampler.Stop(12))
            {
                Console.WriteLine(string.Format(Inv, "    allocates {0,5:P0}  {1}", share, type));
            }
        }
    }

    /// <summary>Simulated seconds per real second and bytes allocated per frame over one round.</summary>
    private static (double Speed, double Bytes) Measure(ScriptedMission mission, int frames, Dictionary<string, (long Bytes, long Frames)>? byPhase)
    {
        var watch = new Stopwatch();
        long allocated = 0;
        for (var f = 0; f < frames; f++)
        {
            var phase = byPhase is null ? null : mission.Phase;
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            mission.Step();
            watch.Stop();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += used;
            if (byPhase is not null && phase is not null)
            {
                var (bytes, count) = byPhase.GetValueOrDefault(phase);
                byPhase[phase] = (bytes + used, count + 1);
            }
        }

        return (frames / 60.0 / watch.Elapsed.TotalSeconds, allocated / (double)frames);
    }

    private static int Windowed(string[] levels, int frames, int rounds)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "Morphstrike game bench");
        SetTargetFPS(0);
        try
        {
            using var renderer = new Renderer();
            foreach (var level in levels)
            {
                using var mission = new ScriptedMission(level, play: true);
                using var drawer = new SceneDrawer(renderer);
                for (var f = 0; f < Warmup; f++)
                {
                    GameFrame(mission, drawer);
                }

                var game = new List<double>();
                var bare = new List<double>();
                var drawn = 0;
                for (var r = 0; r < rounds; r++)
                {
                    game.Add(Median(frames, () => GameFrame(mission, drawer)));
                    var list = SceneRenderList.Of(mission.Runtime);
                    var items = list.CollectStatic().ToArray().Concat(list.CollectMoving().ToArray()).ToArray();
                    var view = list.ActiveCamera!.View;
                    drawn = items.Length;
                    bare.Add(Median(frames, () => DrawBare(renderer, view, items)));
                }

                var g = Stats.Median(game);
                var b = Stats.Median(bare);
                Console.WriteLine(string.Format(Inv, "game bench, window {0}x{1}, {2}: {3} rounds of {4} frames (median of round medians)", Width, Height, level, rounds, frames));
                Console.WriteLine(string.Format(Inv, "  bare raylib DrawMesh loop, same {0} meshes {1,8:F3} ms/frame", drawn, b));
                Console.WriteLine(string.Format(Inv, "  game frame (simulate, scene, interface)  {0,8:F3} ms/frame  ratio {1:F3}", g, g / b));
                Console.WriteLine(string.Format(Inv, "  renderer last frame: drawn {0}, culled {1}, shadows {2}", renderer.LastFrame.Drawn, renderer.LastFrame.Culled, renderer.LastFrame.Shadows));
            }

            return 0;
        }
        finally
        {
            UIPainter.Unload();
            CloseWindow();
        }
    }

    /// <summary>One frame as the window runs it: the step, then the scene and the interface drawn.</summary>
    private static void GameFrame(ScriptedMission mission, SceneDrawer drawer)
    {
        mission.Step();
        BeginDrawing();
        drawer.Draw(mission.Runtime, Width, Height);
        UIPainter.Draw(mission.Runtime, Width, Height);
        EndDrawing();
    }

    /// <summary>The same meshes with the same material, item by item, with nothing around them.</summary>
    private static void DrawBare(Renderer renderer, CameraView view, DrawItem[] items)
    {
        BeginDrawing();
        RenderBench.DrawBare(renderer, view, items);
        EndDrawing();
    }

    private static double Median(int frames, Action frame)
    {
        var times = new double[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }

        return Stats.Median(times);
    }

    private static int IntArg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
