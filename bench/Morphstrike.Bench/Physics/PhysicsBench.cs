using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Bench.Physics;

/// <summary>
/// Our physics layer against bare Jitter2 with the same scene (<see cref="PhysicsDemo"/>): 300
/// one-metre boxes in a 10 × 10 × 3 grid falling onto a static 200 × 1 × 200 ground, stepped single-threaded at 50 Hz. Ours runs
/// the whole frame of a headless runtime at 50 frames per second (one step per frame: sync, step,
/// pose write-back, trigger pass, reports). Each run is a process of its own, warmed up on its own
/// side only and reporting the median of three timed runs: in one process, the JIT tunes Jitter's shared narrow phase and tree code for the
/// shape types it saw first, so whichever side ran first would be measured with code made for it
/// and the other with code made for someone else (a few per cent of a step, and most of an asleep
/// one). Runs alternate between the two; each figure is the median over the runs of the mean
/// milliseconds per step with its spread, and the ratio is the median of the runs' own ratios
/// (each run of ours against the bare run beside it, the two taking turns to go first), with the
/// load average before and after. A second part runs ours with a level's worth of static trigger
/// volumes among the boxes (<see cref="PhysicsDemo.AddTriggerMarkers"/>) against the same bare
/// Jitter2 scene, which has no triggers: that ratio is what the trigger pass costs on top, and it
/// has no goal. Arguments: --runs N (default 11), --steps N (default 250), --bodies N (default 300),
/// --triggers N (default 100).
/// </summary>
public static class PhysicsBench
{
    /// <summary>The ratio ours / bare that the layer should stay within.</summary>
    public const double Goal = 1.1;

    private const string SideOption = "--side";

    /// <summary>
    /// How long a process runs its side before timing it. The JIT replaces the hot code more than
    /// once, in the background, as its profile grows: after one second a run of ours was still some
    /// 40 % slower than after three (bare 25 %), so a shorter warm-up measures the JIT, not the step.
    /// </summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    /// <summary>Timed runs per process, after its warm-up.</summary>
    private const int Repeats = 3;

    public static int Run(string[] args)
    {
        var runs = Option(args, "--runs", 11);
        var steps = Option(args, "--steps", 250);
        var bodies = Option(args, "--bodies", 300);
        var markers = Option(args, "--triggers", 100, least: 0);
        var falling = Math.Min(100, steps);
        var side = Array.IndexOf(args, SideOption);
        if (side >= 0 && side + 1 < args.Length)
        {
            return RunSide(args[side + 1], bodies, steps, falling, markers);
        }

        var loadBefore = LoadAverage();
        var bareAll = new List<double>();
        var bareFalling = new List<double>();
        var oursAll = new List<double>();
        var oursFalling = new List<double>();
        var bareResting = new List<double>();
        var oursResting = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            // Each pair runs in turn in either order, so whatever the first run of a pair leaves
            // behind (a busier machine, a warmer disk cache) falls on both sides alike.
            (double All, double Falling, double Resting) bare, ours;
            if (r % 2 == 0)
            {
                bare = Launch("bare", bodies, steps, 0);
                ours = Launch("ours", bodies, steps, 0);
            }
            else
            {
                ours = Launch("ours", bodies, steps, 0);
                bare = Launch("bare", bodies, steps, 0);
            }

            bareAll.Add(bare.All);
            bareFalling.Add(bare.Falling);
            bareResting.Add(bare.Resting);
            oursAll.Add(ours.All);
            oursFalling.Add(ours.Falling);
            oursResting.Add(ours.Resting);
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"physics: {bodies} boxes falling onto a ground, {steps} steps of 0.02 s, single-threaded, a process per run, median [spread] of {runs} runs, load average {loadBefore} before, {LoadAverage()} after"));
        var ratios = new List<double> { Report("whole run", bareAll, oursAll) };
        ratios.Add(Report($"first {falling} steps (falling, landing)", bareFalling, oursFalling));
        if (steps > falling)
        {
            ratios.Add(Report($"last {steps - falling} steps (mostly asleep)", bareResting, oursResting));
        }

        var met = ratios.All(r => r <= Goal);
        Console.WriteLine(string.Create(inv, $"physics: goal ratio <= {Goal:0.0} in every part: {(met ? "met" : "NOT met")} ({string.Join(", ", ratios.Select(r => r.ToString("0.00", inv)))})"));

        var bareLevel = new List<double>();
        var oursLevel = new List<double>();
        var bareLevelResting = new List<double>();
        var oursLevelResting = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            (double All, double Falling, double Resting) bare, ours;
            if (r % 2 == 0)
            {
                bare = Launch("bare", bodies, steps, 0);
                ours = Launch("ours", bodies, steps, markers);
            }
            else
            {
                ours = Launch("ours", bodies, steps, markers);
                bare = Launch("bare", bodies, steps, 0);
            }

            bareLevel.Add(bare.All);
            oursLevel.Add(ours.All);
            bareLevelResting.Add(bare.Resting);
            oursLevelResting.Add(ours.Resting);
        }

        Console.WriteLine(string.Create(inv, $"physics: load average {LoadAverage()} after the trigger runs"));
        Report($"whole run with {markers} static trigger volumes", bareLevel, oursLevel);
        if (steps > falling)
        {
            Report($"last {steps - falling} steps with {markers} static trigger volumes (mostly asleep)", bareLevelResting, oursLevelResting);
        }

        return 0;

        static double Report(string what, List<double> bare, List<double> ours)
        {
            var ratios = ours.Select((o, i) => o / bare[i]).ToList();
            var ratio = Stats.Median(ratios);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics: {what}: bare Jitter2 {Stats.Spread(bare, "0.000")} ms/step, ours {Stats.Spread(ours, "0.000")} ms/step, ratio {Stats.Spread(ratios)}"));
            Table.Add("physics", $"{what}, ms/step", Stats.Spread(ours, "0.000"), ratio, "bare Jitter2");
            return ratio;
        }
    }

    /// <summary>One side in a process of its own: the mean ms/step of the whole run, the falling part and the rest, each the median of its timed runs.</summary>
    private static (double All, double Falling, double Resting) Launch(string side, int bodies, int steps, int markers)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var inv = CultureInfo.InvariantCulture;
        foreach (var a in new[]
        {
            typeof(PhysicsBench).Assembly.Location, "physics", SideOption, side, "--bodies", bodies.ToString(inv),
            "--steps", steps.ToString(inv), "--triggers", markers.ToString(inv),
        })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var line = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith("side ", StringComparison.Ordinal));
        var parts = line?.Split(' ');
        if (process.ExitCode != 0 || parts is not { Length: 4 })
        {
            throw new InvalidOperationException($"physics bench: the {side} run ended with {process.ExitCode}: {errors.Result}{output.Result}");
        }

        return (double.Parse(parts[1], inv), double.Parse(parts[2], inv), double.Parse(parts[3], inv));
    }

    /// <summary>
    /// The child's part: warm up on this side only until the JIT has put its tuned code in place
    /// (<see cref="WarmUp"/>), then the timed runs.
    /// </summary>
    private static int RunSide(string side, int bodies, int steps, int falling, int markers)
    {
        Func<(double All, double Falling, double Resting)> run = side switch
        {
            "bare" => () => RunBare(bodies, steps, falling),
            "ours" => () => RunOurs(bodies, steps, falling, markers),
            _ => throw new ArgumentException($"physics bench: no side '{side}'; it is bare or ours"),
        };
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 3 || warm.Elapsed < WarmUp; i++)
        {
            run();
        }

        // A few runs, the median of each figure: one preempted run on a busy machine does not make the figure.
        var results = Enumerable.Range(0, Repeats).Select(_ => run()).ToList();
        var all = Stats.Median(results.Select(r => r.All).ToList());
        var fallingMs = Stats.Median(results.Select(r => r.Falling).ToList());
        var resting = Stats.Median(results.Select(r => r.Resting).ToList());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"side {all:R} {fallingMs:R} {resting:R}"));
        return 0;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
        catch (UnauthorizedAccessException)
        {
            return "?";
        }
    }

    private static (double All, double Falling, double Resting) RunBare(int bodies, int steps, int falling)
    {
        using var world = new World();
        var ground = world.CreateRigidBody();
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.MotionType = MotionType.Static;
        for (var i = 0; i < bodies; i++)
        {
            var box = world.CreateRigidBody();
            box.Position = PhysicsDemo.GridPosition(i);
            box.AddShape(new BoxShape(1));

            // The damping our layer derives from a rigid body's default drag (0) and angular drag (0.05),
            // so both sides simulate the very same motion and only the layer's own cost differs.
            box.Damping = (0f, 0.05f * 0.02f / (1f + (0.05f * 0.02f)));
        }

        return Time(steps, falling, () => world.Step(0.02f, multiThread: false));
    }

    private static (double All, double Falling, double Resting) RunOurs(int bodies, int steps, int falling, int markers = 0)
    {
        var sim = new Simulation(framesPerSecond: 50);
        PhysicsDemo.BuildFallingBoxes(sim.Runtime, bodies);
        PhysicsDemo.AddTriggerMarkers(sim.Runtime, markers);
        using var physics = PhysicsWorld.For(sim.Runtime);
        sim.Step();
        return Time(steps, falling, () => sim.Step());
    }

    private static (double All, double Falling, double Resting) Time(int steps, int falling, Action step)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var watch = new Stopwatch();
        double fallingMs = 0;
        for (var i = 0; i < steps; i++)
        {
            watch.Start();
            step();
            watch.Stop();
            if (i + 1 == falling)
            {
                fallingMs = watch.Elapsed.TotalMilliseconds;
            }
        }

        var total = watch.Elapsed.TotalMilliseconds;
        var resting = steps > falling ? (total - fallingMs) / (steps - falling) : 0;
        return (total / steps, fallingMs / falling, resting);
    }

    private static int Option(string[] args, string name, int fallback, int least = 1)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= least ? v : fallback;
    }
}
