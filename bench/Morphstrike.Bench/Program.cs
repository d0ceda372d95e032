/*
 * Picks one benchmark by the first argument and hands it the remaining ones; with no arguments it
 * runs the "all" set. The frame, physics and particles cases break out to a fixed exit code of 0,
 * while the others return the benchmark's own result as the exit code. Benchmarks add rows to the
 * shared Table while they run, and only the "all" path prints it, after its last benchmark.
 */
using Morphstrike.Bench.Effects;
using Morphstrike.Bench.Frame;
using Morphstrike.Bench.Fuzz;
using Morphstrike.Bench.Game;
using Morphstrike.Bench.Physics;
using Morphstrike.Bench.Rendering;
using Morphstrike.Bench.Startup;

namespace Morphstrike.Bench;

/// <summary>
/// Benchmarks of the engine layer and the game. Each prints medians over several rounds and the
/// ratio against a baseline measured in the same run. Usage: dotnet run -c Release --project
/// bench/Morphstrike.Bench -- [frame|physics|particles|render|water|game|fight|blasts|startup|packs|civilians|fuzz|soak|all] (render, blasts and the windowed half of game need a display, e.g. under xvfb-run)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        // The match is exact and case-sensitive, so "Physics" ends in the default branch with exit
        // code 2.
        switch (which)
        {
            case "frame":
                FrameLoopBench.Run();
                break;
            // PhysicsBench starts this assembly again with "physics" as the first argument for
            // each measured side, so this name and the Skip(1) must stay in step with its Launch
            // method.
            case "physics":
                PhysicsBench.Run(args.Skip(1).ToArray());
                break;
            case "particles":
                ParticleBench.Run(args.Skip(1).ToArray());
                break;
            case "render":
                return RenderBench.Run(args.Skip(1).ToArray());
            case "water":
                return WaterBench.Run(args.Skip(1).ToArray());
            case "game":
                return GameBench.Run(args.Skip(1).ToArray());
            case "fight":
                return FightTrace.Run(args.Skip(1).ToArray());
            case "blasts":
                return BlastBench.Run(args.Skip(1).ToArray());
            case "startup":
                return StartupBench.Run(args.Skip(1).ToArray());
            case "packs":
                return StartupBench.Packs(args.Skip(1).ToArray());
            case "bare-window":
                return StartupBench.BareWindow();
            case "civilians":
                return CivilianBench.Run(args.Skip(1).ToArray());
            case "fuzz":
                return FuzzBench.Run(args.Skip(1).ToArray());
            case "soak":
                return Soak.Run(args.Skip(1).ToArray());
            case "all":
                FrameLoopBench.Run();
                PhysicsBench.Run(Array.Empty<string>());
                ParticleBench.Run(Array.Empty<string>());
                // The highest code wins and nothing stops early: without a display RenderBench
                // gives 2, the later benchmarks still run, and the process ends with at least 2.
                var code = RenderBench.Run(Array.Empty<string>());
                code = Math.Max(code, GameBench.Run(Array.Empty<string>()));
                code = Math.Max(code, StartupBench.Run(Array.Empty<string>()));
                Table.Print(Console.Out);
                return code;
            default:
                Console.Error.WriteLine($"unknown benchmark '{which}'; try frame, physics, particles, render, water, game, fight, blasts, startup, packs, civilians, fuzz, soak or all");
                return 2;
        }

        return 0;
    }
}
