using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morphstrike.Content.Levels;
using Morphstrike.Platform.Effects;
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
/// vertical sync): the whole frame (step, scene, interface) against a bare raylib loop that draws what
/// that frame drew, right after it (<see cref="BareScene"/>: the sky's and the interface's 2D calls,
/// the same merged chunks, moving items, blob shadows and particles from the same camera), so the load
/// of a shared machine hits both alike. Bytes per frame there are counted over the whole frame,
/// drawing included.
/// Arguments: [frames=100] [rounds=7] [headless|window] [alloc] [systems] [jit] [phases] [busy] [scale=auto|100|75|50]
/// (the render scale setting the windows draw with, "auto" by default, as the game starts; "alloc" lists the
/// types a fight allocates; "systems" where a headless fight's step goes (<see cref="FrameProfile"/>);
/// "jit" what the first fight's frames compiled (<see cref="JitWatch"/>); "phases" also splits the frames into step, scene, interface and swap, see
/// <see cref="FramePhases"/>; "busy" runs a Release build of a copy of the solution beside the
/// windowed rounds, <see cref="BuildLoad"/>). Each windowed level also says how many of its frames
/// took no longer than 1/60 s.
/// </summary>
public static class GameBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmFrames = 20;

    /// <summary>A fight whose frames compile no more methods than this, and that is no more than <see cref="SettledGain"/> faster than every fight before it, ran on settled code.</summary>
    private const int SettledCompiles = 5;

    private const double SettledGain = 0.1;

    private const int MinSettleFights = 3;

    /// <summary>The level the process opens first brings most of the fight's code: it settles last.</summary>
    private const int MinSettleFightsFirst = 8;

    private const int MaxSettleFights = 14;

    /// <summary>The longest frame that still keeps 60 frames a second, in milliseconds.</summary>
    private const double FrameAt60 = 1000.0 / 60.0;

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
                    Headless(level, frames, rounds, args.Contains("alloc"), args.Contains("systems"), args.Contains("jit"));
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

            var phases = args.Contains("phases");
            _scaleSetting = args.FirstOrDefault(a => a.StartsWith("scale=", StringComparison.Ordinal))?["scale=".Length..] ?? "auto";
            if (args.Contains("busy"))
            {
                // Another build beside the game, as on a developer's machine while the solution builds.
                using var load = BuildLoad.Start() ?? throw new InvalidOperationException("busy: no Morphstrike.slnx above the bench to build beside it");
                Console.WriteLine("game bench, busy: a Release build of a copy of the solution runs beside every windowed round");
                Windowed(antiAliasing: true, frames, rounds, phases, load);
                Windowed(antiAliasing: false, frames, rounds, phases, load);
                Console.WriteLine(string.Format(Inv, "game bench, busy: {0} builds finished beside the frames, {1} of them failed", load.Builds, load.Failed));
                if (load.Failed > 0)
                {
                    Console.Error.WriteLine("game bench FAILED: the build beside it failed, so the machine was not as busy as it says: " + load.LastError);
                    return 3;
                }

                return 0;
            }

            Windowed(antiAliasing: true, frames, rounds, phases, null);
            Windowed(antiAliasing: false, frames, rounds, phases, null);
            return 0;
        }
        catch (FightNotLiveException e)
        {
            Console.Error.WriteLine("game bench FAILED: " + e.Message);
            return 3;
        }
    }

    private static void Headless(string level, int frames, int rounds, bool sampleTypes, bool systems, bool jitList)
    {
        var profile = systems ? new FrameProfile() : null;
        using var compiles = jitList && level == Levels[0] ? new JitWatch() : null;
        var speed = new List<double>();
        var bytes = new List<double>();
        var paused = new List<double>();
        var collections = 0;
        var jit = new List<double>();
        var cpu = new List<double>();
        var first = 0.0;
        var firstCpu = 0.0;
        var firstJit = string.Empty;
        var settled = string.Empty;
        for (var r = 0; r < rounds; r++)
        {
            if (r == (level == Levels[0] ? 1 : 0))
            {
                settled = Settle(level, frames, level == Levels[0] ? MinSettleFightsFirst : MinSettleFights);
            }

            using var fight = Warmed(level, null);
            fight.Runtime.Probe = profile;
            var watch = new Stopwatch();
            long allocated = 0;
            var pausedBefore = GC.GetTotalPauseDuration();
            compiles?.Watch(r == 0);
            var cpuBefore = ThreadClock.Seconds();
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var collectionsBefore = GC.CollectionCount(0);
            for (var f = 0; f < frames; f++)
            {
                Require(fight, r, f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
                fight.Step();
                watch.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            compiles?.Watch(false);
            var s = frames / 60.0 / watch.Elapsed.TotalSeconds;
            var onCpu = frames / 60.0 / (ThreadClock.Seconds() - cpuBefore);
            paused.Add((GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds / frames);
            collections += GC.CollectionCount(0) - collectionsBefore;
            // The process's first fight runs code on first use; the profile is of warmed fights.
            profile?.EndRound(frames, watch.Elapsed, keep: r > 0 || level != Levels[0]);
            var jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
            var methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore;
            if (r == 0 && level == Levels[0])
            {
                first = s;
                firstCpu = onCpu;
                firstJit = string.Format(Inv, "{0} methods compiled on the frame thread in {1:F1} ms of the {2:F1} ms", methods, jitMs, watch.Elapsed.TotalMilliseconds);
            }
            else
            {
                speed.Add(s);
                cpu.Add(onCpu);
                jit.Add(jitMs / watch.Elapsed.TotalMilliseconds);
            }

            bytes.Add(allocated / (double)frames);
        }

        Console.WriteLine(string.Format(Inv, "game bench, headless, {0}: {1} fresh fights, {2} live frames each after {3} warm ones", level, rounds, frames, WarmFrames));
        if (level == Levels[0])
        {
            Console.WriteLine(string.Format(Inv, "  first fight of the process  {0,8:F1} × real time ({1:F1} on the thread's CPU); {2}", first, firstCpu, firstJit));
            Table.Add("game headless", "first fight, × real time", first.ToString("F1", Inv));
        }

        Console.WriteLine("  " + settled);
        Console.WriteLine(string.Format(Inv, "  warmed fights               {0} × real time", Stats.Spread(speed, "F1")));
        if (ThreadClock.Available)
        {
            // The frame thread's own CPU time leaves out what other work on the machine took, but
            // still holds the bench's own probes and checks of a live fight.
            Console.WriteLine(string.Format(Inv, "  warmed, on the thread's CPU {0} × real time", Stats.Spread(cpu, "F1")));
            Console.WriteLine(string.Format(Inv, "  each in turn, thread's CPU  {0}", string.Join(" ", cpu.Select(v => v.ToString("F1", Inv)))));
        }

        Console.WriteLine(string.Format(Inv, "  each fight in turn          {0}", string.Join(" ", speed.Select(v => v.ToString("F1", Inv)))));
        Console.WriteLine(string.Format(Inv, "  bytes per frame             {0}", Stats.Spread(bytes, "F1")));
        Console.WriteLine(string.Format(Inv, "  share of the time compiling {0}", Stats.Spread(jit.Select(v => v * 100).ToList(), "F1") + " %"));
        Console.WriteLine(string.Format(Inv, "  collector pauses, ms/frame  {0} ({1} collections in all the timed frames)", Stats.Spread(paused, "F3"), collections));
        if (profile is not null)
        {
            using var fight = Warmed(level, null);
            Console.WriteLine("  " + Census(fight.Runtime));
            profile.Print(Console.Out, 30);
        }

        if (compiles is not null)
        {
            PrintCompiles(compiles.Taken());
        }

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

    /// <summary>How much a warmed fight has to move: objects, components, animators, walking agents.</summary>
    private static string Census(Morphstrike.Platform.Scenes.Runtime runtime)
    {
        var objects = 0;
        var components = 0;
        var stack = new Stack<Morphstrike.Platform.Scenes.SceneObject>(runtime.Roots);
        while (stack.TryPop(out var o))
        {
            objects++;
            components += o.Components.Count;
            foreach (var child in o.Children)
            {
                stack.Push(child);
            }
        }

        var animation = runtime.GetSystem<Morphstrike.Platform.Animation.AnimationSystem>();
        var animators = animation?.AnimatorCount ?? 0;
        var players = animation?.ClipPlayerCount ?? 0;
        var agents = runtime.GetSystem<Morphstrike.Platform.Navigation.NavigationSystem>()?.Agents.Count ?? 0;
        return string.Format(Inv, "a warmed fight holds {0} objects with {1} components; {2} animators and {3} clip players run, {4} agents walk", objects, components, animators, players, agents);
    }

    /// <summary>What the first fight's timed frames compiled, by tier and by the type the code is in.</summary>
    private static void PrintCompiles(List<(string Name, uint Tier, bool First)> compiled)
    {
        Console.WriteLine(string.Format(Inv, "  compiled on the frame thread in the first fight's timed frames: {0} methods for the first time, {1} again; by tier {2}", compiled.Count(c => c.First), compiled.Count(c => !c.First), string.Join(", ", compiled.GroupBy(c => c.Tier).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"))));
        foreach (var group in compiled.Where(c => c.First).GroupBy(c => c.Name[..c.Name.IndexOf("::", StringComparison.Ordinal)]).OrderByDescending(g => g.Count()).Take(40))
        {
            Console.WriteLine(string.Format(Inv, "    {0,4} first  {1}: {2}", group.Count(), group.Key, string.Join(" ", group.Select(c => c.Name[(c.Name.IndexOf("::", StringComparison.Ordinal) + 2)..]).Distinct().Take(8))));
        }
    }

    private static void Windowed(bool antiAliasing, int frames, int rounds, bool phases, BuildLoad? load)
    {
        _gamePhases = phases ? new FramePhases("step", "scene", "interface", "swap") : null;
        _barePhases = phases ? new FramePhases("shadow map", "scene", "stretch", "interface", "swap") : null;
        SetTraceLogLevel(TraceLogLevel.Warning);

        // The game's own window, less the wait for vertical sync, which would time the display instead.
        SetConfigFlags(WindowApp.WindowFlags(antiAliasing) & ~ConfigFlags.VSyncHint);
        InitWindow(Width, Height, "Morphstrike game bench");
        SetTargetFPS(0);
        var aa = (antiAliasing ? "4× MSAA" : "no AA") + (load is null ? string.Empty : ", busy");
        try
        {
            using var renderer = new Renderer();
            renderer.Scale = RenderScaleChoice.For(_scaleSetting, GlInfo.Renderer());
            Console.WriteLine(string.Format(Inv, "game bench, window {0}: the 3D scene at {1:F0}% of the window (render scale \"{2}\"), {3} shading", aa, renderer.Scale * 100f, _scaleSetting, renderer.Detail == ShadingDetail.Lean ? "lean" : "full"));
            using var bareScene = new BareScene(renderer, Width, Height);
            foreach (var level in Levels)
            {
                var game = new List<double>();
                var bare = new List<double>();
                var at60 = new List<double>();
                var lowestHealth = float.MaxValue;
                var loadBefore = LoadAverage();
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
                    var times = new double[frames];
                    var bareTimes = new double[frames];
                    long allocated = 0;
                    var watch = new Stopwatch();
                    for (var f = 0; f < frames; f++)
                    {
                        Require(fight, r, f);
                        lowestHealth = MathF.Min(lowestHealth, fight.Health);
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        watch.Restart();
                        _timing = true;
                        GameFrame(fight, drawer);
                        _timing = false;
                        times[f] = watch.Elapsed.TotalMilliseconds;
                        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                        var lighting = list.ActiveAtmosphere?.Lighting ?? drawer.DefaultLighting;
                        var replay = bareScene.Capture(drawer.LastView!.Value, lighting, fight.Runtime.Clock.Time, list.CollectMoving(), drawer.FiguresOf(list.MovingRenderers), SkyCalls.Commands.ToArray(), InterfaceCalls.Commands.ToArray());

                        // The baseline draws the same frame at once, before the next step, so the particles are
                        // as the game drew them and a shared machine's load swings hit both alike.
                        watch.Restart();
                        BareFrame(bareScene, batch, replay, fight.Runtime.GetSystem<ParticleSystemManager>()?.Systems);
                        bareTimes[f] = watch.Elapsed.TotalMilliseconds;
                    }

                    game.Add(Stats.Median(times));
                    at60.Add(times.Count(t => t <= FrameAt60) / (double)frames);
                    bytes.Add(allocated / (double)frames);
                    bare.Add(Stats.Median(bareTimes));
                }

                var ratios = game.Zip(bare, (g, b) => g / b).ToList();
                var partFrames = (double)rounds * frames;
                Console.WriteLine(string.Format(Inv, "game bench, window {0}x{1}, {2}, {3}: {4} fresh fights of {5} live frames, each frame drawn again bare right after", Width, Height, aa, level, rounds, frames));
                Console.WriteLine(string.Format(Inv, "  bare raylib loop, the same drawing ({0} merged chunks)  {1} ms/frame", chunks, Stats.Spread(bare, "F2")));
                Console.WriteLine(string.Format(Inv, "  static triangles merged                                {0}", triangles));
                Console.WriteLine(string.Format(Inv, "  game frame (step, scene, interface)                   {0} ms/frame  ratio {1}", Stats.Spread(game, "F2"), Stats.Spread(ratios, "F3")));
                Console.WriteLine(string.Format(Inv, "  frames within 1/60 s                                  {0}, {1:F0} frames a second at the median; load average {2} before, {3} after", Stats.Spread(at60.Select(v => v * 100).ToList(), "F0") + " %", 1000 / Stats.Median(game), loadBefore, LoadAverage()));
                Console.WriteLine(string.Format(Inv, "  bytes per frame, whole frame on the frame thread      {0}", Stats.Spread(bytes, "F1")));
                Console.WriteLine(string.Format(Inv, "  the robot's lowest health in a timed frame            {0:F0}", lowestHealth));
                Console.WriteLine(string.Format(Inv, "    of which step {0:F1}, scene {1:F1}, interface {2:F1}", PartBytes[0] / partFrames, PartBytes[1] / partFrames, PartBytes[2] / partFrames));
                Array.Clear(PartBytes);
                Console.WriteLine(string.Format(Inv, "  renderer last frame: drawn {0}, culled {1}, shadows {2}, figures merged {3}", renderer.LastFrame.Drawn, renderer.LastFrame.Culled, renderer.LastFrame.Shadows, renderer.Figures.MergedFigures));
                if (_gamePhases is { } gp && _barePhases is { } bp)
                {
                    Console.WriteLine("  phases (each flushed and finished on the GL), median ms: game " + string.Join(", ", gp.Names.Select((n, i) => string.Create(Inv, $"{n} {gp.Median(i):F2}")))
                        + "; bare " + string.Join(", ", bp.Names.Select((n, i) => string.Create(Inv, $"{n} {bp.Median(i):F2}"))));
                    gp.Clear();
                    bp.Clear();
                }

                Table.Add($"game window {aa}", $"{level} fight frame, ms", Stats.Spread(game, "F2"), Stats.Median(ratios), "bare loop");
                Table.Add($"game window {aa}", $"{level} bare loop, ms", Stats.Spread(bare, "F2"));
                Table.Add($"game window {aa}", $"{level} fight frames within 1/60 s, %", Stats.Spread(at60.Select(v => v * 100).ToList(), "F0"));
                Table.Add($"game window {aa}", $"{level} bytes/frame (whole frame)", Stats.Spread(bytes, "F1"));
            }
        }
        finally
        {
            UIPainter.Unload();
            CloseWindow();
        }
    }

    /// <summary>
    /// Untimed fresh fights until the fight's code has settled: the runtime first runs code compiled
    /// quickly and recompiles what gets hot on a thread of its own, later, and waits with that while
    /// other code (each level opening brings some) is still compiled for the first time, so early
    /// fights run partly on the quick code and swing with how far the recompiles got, for seconds:
    /// measured on a busy machine, Velmora's fights jumped from about 23 to 85 × real time only in
    /// the eighth fresh fight of the process. At least <paramref name="least"/> fights, until one is no
    /// more than <see cref="SettledGain"/> faster than the fastest before it and the frames of it and
    /// of the one before compiled at most <see cref="SettledCompiles"/> methods each on any thread, or
    /// <see cref="MaxSettleFights"/> of them.
    /// </summary>
    private static string Settle(string level, int frames, int least)
    {
        var speeds = new List<double>();
        var compiled = new List<long>();
        bool Settled() =>
            speeds.Count >= least && compiled[^1] <= SettledCompiles && compiled[^2] <= SettledCompiles && speeds[^1] <= speeds.SkipLast(1).Max() * (1 + SettledGain);
        do
        {
            using var fight = Warmed(level, null);
            var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            var watch = Stopwatch.StartNew();
            var stepped = 0;
            for (; stepped < frames && fight.IsLive; stepped++)
            {
                fight.Step();
            }

            speeds.Add(stepped / 60.0 / watch.Elapsed.TotalSeconds);
            compiled.Add(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - before);
        }
        while (!Settled() && speeds.Count < MaxSettleFights);

        return string.Format(Inv, "{0} untimed fights first, for the code to settle: {1} × real time, their frames compiling {2} methods", speeds.Count, string.Join(" ", speeds.Select(v => v.ToString("F1", Inv))), string.Join(", ", compiled));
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
    private static string _scaleSetting = "auto";
    private static FramePhases? _gamePhases;
    private static FramePhases? _barePhases;

    /// <summary>The 2D calls of the timed frame's sky and interface, for the baseline to replay.</summary>
    private static readonly PaintRecording SkyCalls = new();
    private static readonly PaintRecording InterfaceCalls = new();

    /// <summary>One frame as the window runs it: the step, then the scene and the interface drawn.</summary>
    private static void GameFrame(LiveFight fight, SceneDrawer drawer)
    {
        var phases = _timing ? _gamePhases : null;
        phases?.Begin();
        var a = GC.GetAllocatedBytesForCurrentThread();
        fight.Step();
        var b = GC.GetAllocatedBytesForCurrentThread();
        phases?.Mark();
        BeginDrawing();
        SkyCalls.Clear();
        InterfaceCalls.Clear();
        PaintCalls.Recording = _timing ? SkyCalls : null;
        drawer.Draw(fight.Runtime, Width, Height);
        phases?.Mark();
        var c = GC.GetAllocatedBytesForCurrentThread();
        PaintCalls.Recording = _timing ? InterfaceCalls : null;
        UIPainter.Draw(fight.Runtime, Width, Height);
        PaintCalls.Recording = null;
        phases?.Mark();
        EndDrawing();
        phases?.End();
        var d = GC.GetAllocatedBytesForCurrentThread();
        if (_timing)
        {
            PartBytes[0] += b - a;
            PartBytes[1] += c - b;
            PartBytes[2] += d - c;
        }
    }

    /// <summary>The frame the game just drew, drawn again with bare raylib calls (<see cref="BareScene"/>).</summary>
    private static void BareFrame(BareScene scene, StaticBatch batch, BareScene.Frame frame, IReadOnlyList<ParticleSystem>? particles)
    {
        var phases = _barePhases;
        phases?.Begin();
        BeginDrawing();
        scene.Draw(frame, batch, particles, phases);
        phases?.Mark();
        EndDrawing();
        phases?.End();
    }

    /// <summary>The one-minute load average, as the system counts it (empty where it cannot be read).</summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    private static int IntArg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private sealed class FightNotLiveException(string message) : Exception(message);
}
