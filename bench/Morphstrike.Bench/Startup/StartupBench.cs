using System.Diagnostics;
using System.Globalization;
using Morphstrike.Content;
using Morphstrike.Content.Levels;
using Morphstrike.Platform.Content.Packs;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Bench.Startup;

/// <summary>
/// Start-up as a player meets it: the built game started as a process until its first frame on a
/// fresh data folder (the consent screen) and straight into a level. The game is its Release build,
/// which the build precompiles as the shipped build is: the Morphstrike.dll that <c>dotnet run -c
/// Release --project src/Morphstrike</c> builds and runs, started with <c>dotnet</c>. Its baseline is a bare raylib
/// process that opens a window with the same flags and shows one frame; the runs alternate (ABAB) so
/// the load of a shared machine hits all of them. Each process's peak resident memory is read from
/// /usr/bin/time, also over a few seconds in a level, windowed and headless. The main pack and a level
/// pack are loaded in this process as the game loads them, and the level parsed from its pack.
/// Then the consent screen's and a level's starts are run again with the start-up trace on, untimed,
/// and the bench lists when each of their steps was passed (window open, first frame shown ...).
/// Needs a display (xvfb-run). Arguments: [rounds=5].
/// </summary>
public static class StartupBench
{
    private const string TimeTool = "/usr/bin/time";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, Inv, out var n) ? Math.Max(1, n) : 5;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("start-up bench: needs a display (run it under xvfb-run)");
            return 2;
        }

        var app = AppPath();
        if (app is null)
        {
            Console.Error.WriteLine("start-up bench: build the game in Release first (src/Morphstrike/bin/Release/net10.0/Morphstrike.dll)");
            return 2;
        }

        var bench = typeof(StartupBench).Assembly.Location;
        var bare = new List<double>();
        var consent = new List<double>();
        var level = new List<double>();
        var headless = new List<double>();
        var again = new List<double>();
        var rss = new Dictionary<string, List<double>>();
        for (var r = 0; r < rounds; r++)
        {
            bare.Add(Launch(bench, "bare-window", rss, "bare raylib window"));
            consent.Add(Launch(app, "--frames 1", rss, "game, consent screen", freshData: true));
            level.Add(Launch(app, $"--frames 1 --start-scene {VelmoraLevel.SceneName}", rss, "game, into a level"));
            headless.Add(Launch(app, $"--headless --frames 1 --start-scene {VelmoraLevel.SceneName}", rss, "headless, into a level"));
            again.Add(LaunchAgain(app, $"--frames 1 --start-scene {VelmoraLevel.SceneName}", rss));
        }

        Launch(app, $"--frames 300 --start-scene {VelmoraLevel.SceneName}", rss, "game, 300 frames in a level");
        Launch(app, $"--headless --frames 1800 --start-scene {VelmoraLevel.SceneName}", rss, "headless, 1800 frames in a level");

        var b = Stats.Median(bare);
        Console.WriteLine(string.Format(Inv, "start-up bench: {0} rounds of processes, alternating; seconds from start to exit after the first frame", rounds));
        Console.WriteLine(string.Format(Inv, "  bare raylib window, one frame   {0} s", Stats.Spread(bare, "F3")));
        Console.WriteLine(string.Format(Inv, "  game to the consent screen      {0} s  ratio {1:F2}", Stats.Spread(consent, "F3"), Stats.Median(consent) / b));
        Console.WriteLine(string.Format(Inv, "  game straight into a level      {0} s", Stats.Spread(level, "F3")));
        Console.WriteLine(string.Format(Inv, "  headless straight into a level  {0} s", Stats.Spread(headless, "F3")));
        Console.WriteLine(string.Format(Inv, "  into a level, started again     {0} s", Stats.Spread(again, "F3")));
        Table.Add("start-up", "bare raylib window, first frame, s", Stats.Spread(bare, "F3"));
        Table.Add("start-up", "consent screen's first frame, s", Stats.Spread(consent, "F3"), Stats.Median(consent) / b, "bare window");
        Table.Add("start-up", "a level's first frame, s", Stats.Spread(level, "F3"), Stats.Median(level) / b, "bare window");
        Table.Add("start-up", "headless, a level's first frame, s", Stats.Spread(headless, "F3"));
        Table.Add("start-up", "a level's first frame, started again on the same data folder, s", Stats.Spread(again, "F3"), Stats.Median(again) / b, "bare window");
        foreach (var (what, values) in rss)
        {
            Console.WriteLine(string.Format(Inv, "  peak RSS, {0,-34} {1} MB", what, Stats.Spread(values, "F0")));
            Table.Add("memory", $"peak RSS, {what}, MB", Stats.Spread(values, "F0"));
        }

        Steps(app, "--frames 1", "consent screen", rounds);
        Steps(app, $"--frames 1 --start-scene {VelmoraLevel.SceneName}", "a level", rounds);
        PackLoad(rounds);
        return 0;
    }

    /// <summary>
    /// Where a start's time goes: the game started <paramref name="rounds"/> more times on fresh data
    /// folders with the start-up trace on (<see cref="Morphstrike.Diagnostics.StartupTrace"/>; these starts are not
    /// timed), and each step's median in milliseconds since the process began, in the order passed,
    /// with what the JIT had compiled by then.
    /// </summary>
    private static void Steps(string dll, string arguments, string what, int rounds)
    {
        var steps = new List<string>();
        var at = new Dictionary<string, List<double>>();
        var jitted = new Dictionary<string, List<double>>();
        for (var r = 0; r < rounds; r++)
        {
            foreach (var line in TracedLaunch(dll, arguments).Split('\n'))
            {
                var m = TraceLine.Match(line);
                if (!m.Success)
                {
                    continue;
                }

                var step = m.Groups["step"].Value;
                if (!at.TryGetValue(step, out var times))
                {
                    steps.Add(step);
                    at[step] = times = new List<double>();
                    jitted[step] = new List<double>();
                }

                times.Add(double.Parse(m.Groups["ms"].Value, Inv));
                jitted[step].Add(double.Parse(m.Groups["jit"].Value, Inv));
            }
        }

        Console.WriteLine(string.Format(Inv, "  {0}, start-up steps (medians of {1} traced starts): ms since the process began, methods compiled by the JIT so far", what, rounds));
        foreach (var step in steps.OrderBy(s => Stats.Median(at[s])))
        {
            Console.WriteLine(string.Format(Inv, "    {0,7:F1} ms  {1,-26} {2,5:F0} methods", Stats.Median(at[step]), step, Stats.Median(jitted[step])));
        }
    }

    private static readonly System.Text.RegularExpressions.Regex TraceLine =
        new(@"^startup\s+(?<ms>[0-9.]+) ms\s+\[\s*\d+\]\s+(?<step>.+?)\s+jit\s+(?<jit>\d+) methods", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>One start of the game with the start-up trace on, on a fresh data folder; its error output.</summary>
    private static string TracedLaunch(string dll, string arguments)
    {
        var data = Directory.CreateTempSubdirectory("morphstrike-startup-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.Environment[Morphstrike.Diagnostics.StartupTrace.Variable] = "1";
            info.ArgumentList.Add(dll);
            foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                info.ArgumentList.Add(a);
            }

            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(Path.Combine(data, "fresh"));
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"start-up bench: '{dll} {arguments}' with the trace ended with {process.ExitCode}: {errors.Result}{output.Result}");
            }

            return errors.Result;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The bare baseline: a window with the game's flags and one frame.</summary>
    public static int BareWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(WindowApp.WindowFlags(antiAliasing: false));
        InitWindow(1280, 720, "bare");
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        EndDrawing();
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Only the pack loads of the start-up bench, with more rounds, beside the JSON parse of the same
    /// scene texts alone, so what building the objects costs over the parse shows as a ratio.
    /// Needs the game built in Release. Arguments: [rounds=15].
    /// </summary>
    public static int Packs(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, Inv, out var n) ? Math.Max(1, n) : 15;
        if (AppPath() is null)
        {
            Console.Error.WriteLine("pack bench: build the game in Release first (src/Morphstrike/bin/Release/net10.0/Morphstrike.dll)");
            return 2;
        }

        Console.WriteLine(string.Format(Inv, "pack bench: {0} warm rounds", rounds));
        PackLoad(rounds);
        var packs = Path.Combine(Path.GetDirectoryName(AppPath())!, "content", "packs");
        using var game = new HeadlessGame();
        foreach (var file in new[] { "main", "velmora.pack" })
        {
            var texts = SceneTexts(Path.Combine(packs, file));
            var parse = new List<double>();
            var read = new List<double>();
            for (var r = 0; r < rounds + 1; r++)
            {
                // The two alternate, so the machine's load falls on both alike; neither pays for the other's garbage.
                Settle();
                var watch = Stopwatch.StartNew();
                foreach (var (name, text) in texts)
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(text);
                }

                var parseTime = watch.Elapsed.TotalMilliseconds;
                Settle();
                watch.Restart();
                foreach (var (name, text) in texts)
                {
                    game.Services.Reader.Read(name, text, null);
                }

                if (r > 0)
                {
                    parse.Add(parseTime);
                    read.Add(watch.Elapsed.TotalMilliseconds);
                }
            }

            Console.WriteLine(string.Format(Inv, "  {0}: {1} scenes, {2:F0} KB of text", file, texts.Count, texts.Sum(t => t.Text.Length) / 1024.0));
            Console.WriteLine(string.Format(Inv, "    JSON parse alone        {0} ms", Stats.Spread(parse, "F1")));
            Console.WriteLine(string.Format(Inv, "    read into objects       {0} ms  ratio {1:F2} to the parse", Stats.Spread(read, "F1"), Stats.Median(read) / Stats.Median(parse)));
        }

        return 0;
    }

    /// <summary>Collects the garbage of what ran before, so a timed step pays only for its own.</summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>The scene documents of a pack file as text, read straight from the archive.</summary>
    private static List<(string Name, string Text)> SceneTexts(string path)
    {
        using var archive = System.IO.Compression.ZipFile.OpenRead(path);
        var texts = new List<(string, string)>();
        foreach (var entry in archive.Entries.Where(e => e.FullName.EndsWith(".scene", StringComparison.Ordinal)))
        {
            using var reader = new StreamReader(entry.Open());
            texts.Add((Path.GetFileNameWithoutExtension(entry.Name), reader.ReadToEnd()));
        }

        return texts;
    }

    private static void PackLoad(int rounds)
    {
        var packs = Path.Combine(Path.GetDirectoryName(AppPath())!, "content", "packs");
        var main = new List<double>();
        var levelPack = new List<double>();
        var parse = new List<double>();
        var first = (Main: 0.0, Level: 0.0);
        for (var r = 0; r < rounds + 1; r++)
        {
            using var game = new HeadlessGame();
            var loader = game.Runtime.Services.Get<ContentPackLoader>() ?? ContentPackLoader.Install(game.Runtime, game.Services.Reader, completionFrames: null);
            Settle();
            var watch = Stopwatch.StartNew();
            var mainPack = loader.LoadAsync(Path.Combine(packs, "main")).WaitForCompletion();
            var mainTime = watch.Elapsed.TotalMilliseconds;
            Settle();
            watch.Restart();
            var velmora = loader.LoadAsync(Path.Combine(packs, "velmora.pack")).WaitForCompletion();
            var levelTime = watch.Elapsed.TotalMilliseconds;
            if (mainPack is null || velmora is null)
            {
                throw new InvalidOperationException("start-up bench: the built packs did not load");
            }

            watch.Restart();
            if (!velmora.TryGetScene(VelmoraLevel.SceneName, out _))
            {
                throw new InvalidOperationException("start-up bench: the level pack has no " + VelmoraLevel.SceneName);
            }

            var parseTime = watch.Elapsed.TotalMilliseconds;

            // The first round pays for the code's first run; the game pays that once too, but it is not the pack's size.
            if (r > 0)
            {
                main.Add(mainTime);
                levelPack.Add(levelTime);
                parse.Add(parseTime);
            }
            else
            {
                first = (mainTime, levelTime);
            }
        }

        Console.WriteLine(string.Format(Inv, "  first loads (code's first run): main pack {0:F1} ms, level pack {1:F1} ms", first.Main, first.Level));

        Console.WriteLine(string.Format(Inv, "  main pack load        {0} ms", Stats.Spread(main, "F1")));
        Console.WriteLine(string.Format(Inv, "  level pack load       {0} ms", Stats.Spread(levelPack, "F1")));
        Console.WriteLine(string.Format(Inv, "  level parsed from it  {0} ms", Stats.Spread(parse, "F1")));
        Table.Add("start-up", "main pack load (warm), ms", Stats.Spread(main, "F1"));
        Table.Add("start-up", "level pack load + level parse (warm), ms", $"{Stats.Spread(levelPack, "F1")} + {Stats.Spread(parse, "F1")}");
    }

    /// <summary>
    /// A second start of the game on the data folder of a first (not timed), as a player starts it
    /// again: what the first start kept there (the synthesised sounds) is read back. Seconds of the second.
    /// </summary>
    private static double LaunchAgain(string dll, string arguments, Dictionary<string, List<double>> rss)
    {
        var data = Directory.CreateTempSubdirectory("morphstrike-startup-").FullName;
        try
        {
            Launch(dll, arguments, rss, "game, into a level, first of two", keep: data);
            return Launch(dll, arguments, rss, "game, into a level, started again", keep: data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Runs a process to its end; seconds from start to exit. Its peak memory goes under <paramref name="what"/>.
    /// The game gets a data folder of its own, or <paramref name="keep"/>'s, which stays.
    /// </summary>
    private static double Launch(string dll, string arguments, Dictionary<string, List<double>> rss, string what, bool freshData = false, string? keep = null)
    {
        var data = Directory.CreateTempSubdirectory("morphstrike-startup-").FullName;
        var report = Path.Combine(data, "time.txt");
        try
        {
            var withTime = File.Exists(TimeTool);
            var info = new ProcessStartInfo(withTime ? TimeTool : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (withTime)
            {
                foreach (var a in new[] { "-f", "%M", "-o", report, "dotnet" })
                {
                    info.ArgumentList.Add(a);
                }
            }

            info.ArgumentList.Add(dll);
            foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                info.ArgumentList.Add(a);
            }

            if (dll.EndsWith("Morphstrike.dll", StringComparison.Ordinal))
            {
                info.ArgumentList.Add("--data-dir");
                info.ArgumentList.Add(keep ?? Path.Combine(data, freshData ? "fresh" : "data"));
            }

            var watch = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            var seconds = watch.Elapsed.TotalSeconds;
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"start-up bench: '{dll} {arguments}' ended with {process.ExitCode}: {errors.Result}{output.Result}");
            }

            if (withTime && File.Exists(report) && double.TryParse(File.ReadAllLines(report).LastOrDefault(), NumberStyles.Float, Inv, out var kb))
            {
                if (!rss.TryGetValue(what, out var list))
                {
                    rss[what] = list = new List<double>();
                }

                list.Add(kb / 1024.0);
            }

            return seconds;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string? AppPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morphstrike.slnx")))
            {
                var app = Path.Combine(dir.FullName, "src", "Morphstrike", "bin", "Release", "net10.0", "Morphstrike.dll");
                return File.Exists(app) ? app : null;
            }
        }

        return null;
    }
}
