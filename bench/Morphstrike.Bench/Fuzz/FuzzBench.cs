using System.Diagnostics;
using System.Globalization;
using Morphstrike.Fuzzing;

namespace Morphstrike.Bench.Fuzz;

/// <summary>
/// The long run of the fuzzing harness: each target in turn gets its share of the time, inputs
/// numbered on from where the short budget of the tests stops, and every finding is written to the
/// findings folder with its seed and number. Usage: fuzz [--seconds S] [--seed N] [--target NAME] [--findings DIR].
/// </summary>
internal static class FuzzBench
{
    /// <summary>The tests' short budget runs inputs below this number; the long run starts here.</summary>
    private const int FirstLongInput = 1_000_000;

    public static int Run(string[] args)
    {
        var seconds = 600.0;
        var seed = 20261225L;
        string? only = null;
        var findingsFolder = Path.Combine(Path.GetTempPath(), "morphstrike-fuzz-findings");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = long.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--target": only = args[i + 1]; break;
                case "--findings": findingsFolder = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"unknown fuzz option '{args[i]}'");
                    return 2;
            }
        }

        var targets = only is null ? FuzzTargets.All : [FuzzTargets.Named(only)];
        var share = TimeSpan.FromSeconds(seconds / targets.Count);
        var clock = Stopwatch.StartNew();
        int tried = 0, loaded = 0, refused = 0, found = 0;
        Console.WriteLine($"fuzz: seed {seed}, {seconds:0} s over {targets.Count} targets ({share.TotalSeconds:0} s each)");
        foreach (var target in targets)
        {
            var report = FuzzRunner.Run(target, seed, int.MaxValue - FirstLongInput, share, first: FirstLongInput);
            Console.WriteLine("  " + report);
            tried += report.Tried;
            loaded += report.Loaded;
            refused += report.Refused;
            foreach (var finding in report.Findings)
            {
                found++;
                Directory.CreateDirectory(findingsFolder);
                var file = Path.Combine(findingsFolder, $"{finding.Target}-{finding.Seed}-{finding.Case}.bin");
                File.WriteAllBytes(file, finding.Fixture);
                Console.WriteLine($"    {finding}\n    input written to {file}");
            }
        }

        Console.WriteLine($"fuzz: {tried} inputs tried in {clock.Elapsed.TotalSeconds:0} s, {loaded} loaded, {refused} refused, {found} findings (crashes, hangs, writes outside the data folder, silent refusals)");
        return found == 0 ? 0 : 1;
    }
}
