/*
 * Measures what particles add to a drawn frame by rendering the same simulated frame twice, with
 * and without them. Run spawns a group of blasts every 60 frames, steps the simulation once, then
 * times both passes. Each round yields one median per variant, and the printed ratio compares
 * those round by round. The window has to be open before the renderer is made and is closed only
 * after the renderer is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morphstrike.Content;
using Morphstrike.Content.Levels.Targets;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Rendering;
using Morphstrike.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Bench.Effects;

/// <summary>
/// What the fight's blasts cost to draw: a 1280×720 window (the game's own flags, no vertical sync)
/// looking at a street where a number of explosions go off every second, each frame drawn once with
/// their particles and once without, in alternating order, so the ratio is the particles' own share on
/// top of the sky and the frame. Needs a display (xvfb-run). Arguments: [blasts=6] [frames=240] [rounds=5] [msaa].
/// </summary>
public static class BlastBench
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        var blasts = Arg(args, 0, 6);
        var frames = Arg(args, 1, 240);
        // At least two rounds run whatever is asked for, so the medians and spreads have values to
        // work on.
        var rounds = Math.Max(2, Arg(args, 2, 5));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("blast bench: needs a display (run it under xvfb-run)");
            return 2;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads these flags when the window is created, so they are set before InitWindow.
        // Vertical sync is masked out because waiting for the display would swamp the drawing
        // time.
        SetConfigFlags(WindowApp.WindowFlags(args.Contains("msaa")) & ~ConfigFlags.VSyncHint);
        InitWindow(Width, Height, "Morphstrike blast bench");
        SetTargetFPS(0);
        try
        {
            using var renderer = new Renderer();
            var b = new SceneBuilder("BlastBench");
            var blast = TargetEffects.Explosion(b, "Blast", null, 1f);
            var view = CameraView.LookAt(new Vector3(0f, 6f, -14f), new Vector3(0f, 2f, 8f));
            var with = new List<double>();
            var without = new List<double>();
            var drawn = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var sim = new Simulation(60, seed: r);
                // Fetched once before any blast exists and read after every step, so this must be
                // a live list and not a snapshot.
                var particles = ParticleSystemManager.For(sim.Runtime).Systems;
                var a = new double[frames];
                var z = new double[frames];
                long count = 0;
                var watch = new Stopwatch();
                for (var f = 0; f < frames; f++)
                {
                    if (f % 60 == 0)
                    {
                        for (var k = 0; k < blasts; k++)
                        {
                            // Three blasts to a row, rows 6 apart, with the whole pattern shifted
                            // by 2 in z every other burst. At frame 60, k = 4 gives x = 0 and z =
                            // 4 + 6 + 2 = 12.
                            var at = new Vector3(((k % 3) - 1) * 6f, 0.8f, 4f + ((k / 3) * 6f) + ((f / 60 % 2) * 2f));
                            sim.Runtime.Remove(sim.Runtime.Spawn(blast, at, Quaternion.Identity), 2.0);
                        }
                    }

                    sim.Step();
                    var first = (f & 1) == 0;
                    // Both passes draw the state left by the single step above; stepping between
                    // them would make the frames differ.
                    for (var pass = 0; pass < 2; pass++)
                    {
                        // Even frames draw the particles first and odd frames draw them second, so
                        // neither variant always gains from going after the other.
                        var withParticles = first == (pass == 0);
                        BeginDrawing();
                        // Restarted after BeginDrawing, so the time covers the render, the batch
                        // flush and EndDrawing.
                        watch.Restart();
                        renderer.Render(view, ReadOnlySpan<DrawItem>.Empty, SceneLighting.Midday, Width, Height, null, withParticles ? particles : null);
                        // raylib queues geometry in a batch; flushing here submits what is pending
                        // before the frame ends, inside the timed span.
                        Rlgl.DrawRenderBatchActive();
                        EndDrawing();
                        var ms = watch.Elapsed.TotalMilliseconds;
                        (withParticles ? a : z)[f] = ms;
                    }

                    count += Drawn(particles);
                }

                // A median per round keeps a few stalled frames from moving that round's figure.
                with.Add(Stats.Median(a));
                without.Add(Stats.Median(z));
                drawn.Add(count / (double)frames);
            }

            // Pairs the medians of the same round, so slow drift between rounds largely cancels. A
            // round of 6 ms with and 4 ms without gives 1.5.
            var ratios = with.Zip(without, (x, y) => x / y).ToList();
            Console.WriteLine(string.Format(Inv, "blast bench, window {0}x{1}, {2}: {3} blasts a second, {4} rounds of {5} frames", Width, Height, args.Contains("msaa") ? "4× MSAA" : "no AA", blasts, rounds, frames));
            Console.WriteLine(string.Format(Inv, "  particles alive per frame (mean)   {0}", Stats.Spread(drawn, "F0")));
            Console.WriteLine(string.Format(Inv, "  frame with the blasts' particles   {0} ms", Stats.Spread(with, "F2")));
            Console.WriteLine(string.Format(Inv, "  same frame without them            {0} ms", Stats.Spread(without, "F2")));
            Console.WriteLine(string.Format(Inv, "  ratio                              {0}", Stats.Spread(ratios, "F3")));
            Table.Add("blasts", $"{blasts} blasts a second, ms/frame with particles", Stats.Spread(with, "F2"), Stats.Median(ratios), "without");
            return 0;
        }
        finally
        {
            // The renderer's using scope ends inside the try, so its disposal comes before the
            // window goes.
            CloseWindow();
        }
    }

    private static long Drawn(IReadOnlyList<ParticleSystem> systems)
    {
        long n = 0;
        for (var i = 0; i < systems.Count; i++)
        {
            n += systems[i].ParticleCount;
        }

        return n;
    }

    /// <summary>
    /// A missing or unparsable argument falls back instead of failing, so "msaa" in the first place
    /// still leaves 6 blasts.
    /// </summary>
    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, Inv, out var v) ? v : fallback;
}
