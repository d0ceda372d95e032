using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Morphstrike.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Bench.Game;

/// <summary>
/// The whole game in a live fight (<see cref="LiveFight"/>), in each level: only frames in which the
/// robot is alive, time runs at scale 1 and the fight is on are timed, and a round in which a timed
/// frame is not live fails the run. Every round is a fresh level, warmed for a few frames first.
/// Headless: simulated seconds per real second in the process's first fight and in warmed ones, and
/// bytes allocated per frame on the frame thread. Windowed (needs a display, e.g. xvfb-run), once with
/// anti-aliasing and once without, in windows opened with the game's own flags (without waiting for
/// vertical sync): the whole frame (step, scene, interface) against a bare raylib loop that draws the
/// same merged chunks and the same moving items from the same cameras, replayed from the round just
/// timed; game and bare rounds alternate (ABAB) so the load of a shared machine hits both. Bytes per
/// frame there are counted over the whole frame, drawing included.
/// Arguments: [frames=100] [rounds=7] [headless|window] [alloc] ("alloc" lists the types a fight allocates).
/// </summary>
public static class GameBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmFrames = 20;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly string[] Levels = { VelmoraLevel.SceneName, QuorixanLevel.SceneName };

    public static int Run(string[] args)
    {
        var frames = IntArg(args, 0, 100);
        var rounds = Math.Max(2, IntArg(args, 1, 7));
        try
        {
            if (!args.Contains("window"))
            {
                foreach (var level in Levels)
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

            Windowed(antiAliasing: true, frames, rounds);
            Windowed(antiAliasing: false, frames, rounds);
            return 0;
        }
        catch (FightNotLiveException e)
        {
            Console.Error.WriteLine("game bench FAILED: " + e.Message);
            return 3;
        }
    }

    private static void Headless(string level, int frames, int rounds, bool sampleTypes)
    {
        var speed = new List<double>();
        var bytes = new List<double>();
        var first = 0.0;
        for (var r = 0; r < rounds; r++)
        {
            using var fight = Warmed(level, null);
            var watch = new Stopwatch();
            long allocated = 0;
            for (var f = 0; f < frames; f++)
            {
                Require(fight, r, f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                fight.Step();
                watch.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            var s = frames / 60.0 / watch.Elapsed.TotalSeconds;
            if (r == 0 && level == Levels[0])
            {
                first = s;
            }
            else
            {
                speed.Add(s);
            }

            bytes.Add(allocated / (double)frames);
        }

        Console.WriteLine(string.Format(Inv, "game bench, headless, {0}: {1} fresh fights, {2} live frames each after {3} warm ones", level, rounds, frames, WarmFrames));
        if (level == Levels[0])
        {
            Console.WriteLine(string.Format(Inv, "  first fight of the process  {0,8:F1} × real time", first));
            Table.Add("game headless", "first fight, × real time", first.ToString("F1", Inv));
        }

        Console.WriteLine(string.Format(Inv, "  warmed fights               {0} × real time", Stats.Spread(speed, "F1")));
        Console.WriteLine(string.Format(Inv, "  bytes per frame             {0}", Stats.Spread(bytes, "F1")));
        Table.Add("game headless", $"{level} warmed fight, × real time", Stats.Spread(speed, "F1"));
        Table.Add("game headless", $"{level} bytes/frame (step)", Stats.Spread(bytes, "F1"));
        if (sampleTypes)
        {
            // Ticks come about every 100 KB, so the sample spans many fights.
            using var sampler = new AllocationSampler();
            sampler.Start();
            sampler.Pause();
            for (var r = 0; r < rounds * 10; r++)
            {
                using var fight = Warmed(level, null);
                sampler.Resume();
                for (var f = 0; f < frames && fight.IsLive; f++)
                {
                    fight.Step();
                }

                sampler.Pause();
            }

            foreach (var (type, share) in sampler.Stop(12))
            {
                Console.WriteLine(string.Format(Inv, "    allocates {0,5:P0}  {1}", share, type));
            }
        }
    }

    private static void Windowed(bool antiAliasing, int frames, int rounds)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);

        // The game's own window, less the wait for vertical sync, which would time the display instead.
        SetConfigFlags(WindowApp.WindowFlags(antiAliasing) & ~ConfigFlags.VSyncHint);
        InitWindow(Width, Height, "Morphstrike game bench");
        SetTargetFPS(0);
        var aa = antiAliasing ? "4× MSAA" : "no AA";
        try
        {
            using var renderer = new Renderer();
            foreach (var level in Levels)
            {
                var game = new List<double>();
                var bare = new List<double>();
                var bytes = new List<double>();
                var chunks = 0;
                var triangles = 0;
                Array.Clear(PartBytes);
                for (var r = 0; r < rounds; r++)
                {
                    using var drawer = new SceneDrawer(renderer);
                    using var fight = Warmed(level, drawer);
                    var list = SceneRenderList.Of(fight.Runtime);
                    using var batch = StaticBatch.Build(list.CollectStatic());
                    chunks = batch.ChunkCount;
                    triangles = batch.TriangleCount;
                    var replay = new (CameraView View, DrawItem[] Moving)[frames];
                    var times = new double[frames];
                    long allocated = 0;
                    var watch = new Stopwatch();
                    for (var f = 0; f < frames; f++)
                    {
                        Require(fight, r, f);
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        watch.Restart();
                        _timing = true;
                        GameFrame(fight, drawer);
                        _timing = false;
                        times[f] = watch.Elapsed.TotalMilliseconds;
                        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                        replay[f] = (drawer.LastView!.Value, list.CollectMoving().ToArray());
                    }

                    game.Add(Stats.Median(times));
                    bytes.Add(allocated / (double)frames);
                    for (var f = 0; f < frames; f++)
                    {
                        watch.Restart();
                        BareFrame(renderer, batch, replay[f].View, replay[f].Moving);
                        times[f] = watch.Elapsed.TotalMilliseconds;
                    }

                    bare.Add(Stats.Median(times));
                }

                var ratios = game.Zip(bare, (g, b) => g / b).ToList();
                var partFrames = (double)rounds * frames;
                Console.WriteLine(string.Format(Inv, "game bench, window {0}x{1}, {2}, {3}: {4} fresh fights of {5} live frames, game and bare rounds alternating", Width, Height, aa, level, rounds, frames));
                Console.WriteLine(string.Format(Inv, "  bare raylib loop, same {0} merged chunks + moving items  {1} ms/frame", chunks, Stats.Spread(bare, "F2")));
                Console.WriteLine(string.Format(Inv, "  static triangles merged                                {0}", triangles));
                Console.WriteLine(string.Format(Inv, "  game frame (step, scene, interface)                   {0} ms/frame  ratio {1}", Stats.Spread(game, "F2"), Stats.Spread(ratios, "F3")));
                Console.WriteLine(string.Format(Inv, "  bytes per frame, whole frame on the frame thread      {0}", Stats.Spread(bytes, "F1")));
                Console.WriteLine(string.Format(Inv, "    of which step {0:F1}, scene {1:F1}, interface {2:F1}", PartBytes[0] / partFrames, PartBytes[1] / partFrames, PartBytes[2] / partFrames));
                Array.Clear(PartBytes);
                Console.WriteLine(string.Format(Inv, "  renderer last frame: drawn {0}, culled {1}, shadows {2}", renderer.LastFrame.Drawn, renderer.LastFrame.Culled, renderer.LastFrame.Shadows));
                Table.Add($"game window {aa}", $"{level} fight frame, ms", Stats.Spread(game, "F2"), Stats.Median(ratios), "bare loop");
                Table.Add($"game window {aa}", $"{level} bare loop, ms", Stats.Spread(bare, "F2"));
                Table.Add($"game window {aa}", $"{level} bytes/frame (whole frame)", Stats.Spread(bytes, "F1"));
            }
        }
        finally
        {
            UIPainter.Unload();
            CloseWindow();
        }
    }

    /// <summary>A fresh fight in the level, stepped (and drawn) through its warm frames, all of them live.</summary>
    private static LiveFight Warmed(string level, SceneDrawer? drawer)
    {
        var fight = new LiveFight(level);
        for (var f = 0; f < WarmFrames; f++)
        {
            Require(fight, -1, f);
            if (drawer is null)
            {
                fight.Step();
            }
            else
            {
                GameFrame(fight, drawer);
            }
        }

        return fight;
    }

    private static void Require(LiveFight fight, int round, int frame)
    {
        if (fight.NotLive is { } why)
        {
            var when = round < 0 ? $"warm frame {frame}" : $"round {round + 1}, timed frame {frame}";
            throw new FightNotLiveException($"{fight.Level}, {when}: {why}; the figures would not be of a fight");
        }
    }

    /// <summary>Bytes allocated by each part of the frames so far: the step, the scene, the interface.</summary>
    private static readonly long[] PartBytes = new long[3];
    private static bool _timing;

    /// <summary>One frame as the window runs it: the step, then the scene and the interface drawn.</summary>
    private static void GameFrame(LiveFight fight, SceneDrawer drawer)
    {
        var a = GC.GetAllocatedBytesForCurrentThread();
        fight.Step();
        var b = GC.GetAllocatedBytesForCurrentThread();
        BeginDrawing();
        drawer.Draw(fight.Runtime, Width, Height);
        var c = GC.GetAllocatedBytesForCurrentThread();
        UIPainter.Draw(fight.Runtime, Width, Height);
        EndDrawing();
        var d = GC.GetAllocatedBytesForCurrentThread();
        if (_timing)
        {
            PartBytes[0] += b - a;
            PartBytes[1] += c - b;
            PartBytes[2] += d - c;
        }
    }

    /// <summary>The same merged chunks and moving items from the same camera, culled alike, with nothing around them.</summary>
    private static void BareFrame(Renderer renderer, StaticBatch batch, in CameraView view, DrawItem[] moving)
    {
        BeginDrawing();
        renderer.Shadows.Draw(view, renderer.Shadows.LastSunTravel, batch, moving);
        ClearBackground(Raylib_cs.Color.SkyBlue);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        BeginMode3D(RenderSpace.Camera(view));
        var aspect = (float)Width / Height;
        batch.Draw(view, aspect, renderer.Material);
        var material = renderer.Material;
        foreach (ref readonly var item in moving.AsSpan())
        {
            if (item.Color.A <= 0f || !Projection.MayBeVisible(view, item.World.Translation, PrimitiveBounds.WorldRadius(item.Shape, item.World), aspect))
            {
                continue;
            }

            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color.ToRaylib();
            }

            DrawMesh(renderer.MeshFor(item.Shape), material, RenderSpace.ToRaylib(item.World));
        }

        EndMode3D();
        EndDrawing();
    }

    private static int IntArg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private sealed class FightNotLiveException(string message) : Exception(message);
}
