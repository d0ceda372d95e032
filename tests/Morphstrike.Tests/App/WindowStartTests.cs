/*
 * Starts the game in a child process with a real window and judges it from outside, by exit code,
 * output streams, log file and screenshots. Each test first skips itself if there is no display,
 * then makes a fresh data folder and passes one argument string to RunWindowed, which returns once
 * the child has exited. The cases cover the order of log lines, the look of the first two frames,
 * the start-up trace, the moment the renderer is made, and starts that must be refused.
 */
using System.Diagnostics;
using Morphstrike.Tests.Rendering;

namespace Morphstrike.Tests.App;

/// <summary>
/// Runs the real executable in a window, as a player starts it: the window opens from the settings
/// alone while the game is composed beside it, and the start still reads and fails as it always did.
/// </summary>
public sealed class WindowStartTests
{
    private static (int Code, string Out, string Err) RunWindowed(string args, bool traceStartup = false)
    {
        // The game is a managed assembly, so it is run by the dotnet host: the one named in
        // DOTNET_HOST_PATH if that is set, otherwise whichever the path finds.
        var exe = Path.Combine(AppContext.BaseDirectory, "Morphstrike.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The child inherits this process's environment, so a trace variable set outside is
        // removed first; otherwise the untraced case would still print a trace.
        info.Environment.Remove(Morphstrike.Diagnostics.StartupTrace.Variable);
        if (traceStartup)
        {
            info.Environment[Morphstrike.Diagnostics.StartupTrace.Variable] = "1";
        }

        info.ArgumentList.Add(exe);
        // Arguments are cut at every space and there is no quoting, so no single value, data
        // folder paths included, may contain a space.
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        // Both streams are read while the child runs. If they were read only after the wait, a
        // full pipe would block the child and the wait would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [SkippableFact]
    public void A_fresh_windowed_start_logs_its_settings_and_progress_then_the_window_then_the_start_scene()
    {
        WindowFixture.SkipWithoutDisplay();
        var data = HeadlessRunTests.TempData();

        var run = RunWindowed($"--frames 2 --data-dir {data}");

        Assert.Equal(0, run.Code);
        var lines = File.ReadAllLines(Path.Combine(data, "logs", "morphstrike.log"));
        Assert.Contains("; GL renderer: ", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("none (headless)", lines[0], StringComparison.Ordinal);
        Assert.Equal($"[frame 0 t=0.000] Setting dataFolder = {data} (command line)", lines[1]);
        string[] order =
        [
            "Setting dataFolder = ",
            "No saved progress at ",
            "Anti-aliasing ",
            "Scene opened: Consent (build index 0)",
            "Text: drawn in the shipped font ",
        ];
        // FindIndex gives -1 for a missing line, which could still sort correctly; the next
        // assertion rules that out by requiring each part exactly once.
        var at = order.Select(part => Array.FindIndex(lines, l => l.Contains(part, StringComparison.Ordinal))).ToArray();
        Assert.All(order, part => Assert.Single(lines, l => l.Contains(part, StringComparison.Ordinal)));
        Assert.Equal(at.Order(), at);
        // Apart from its first line, the log file must hold the same frame-stamped lines as
        // standard output, in the same order.
        Assert.Equal(lines.Skip(1), run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("[frame ", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void A_fresh_start_shows_the_consent_dialog_over_the_horizon_at_once_and_its_second_frame_looks_the_same()
    {
        WindowFixture.SkipWithoutDisplay();

        // These are two separate runs, each ending on the frame it captures, so the first run's
        // output cannot mention anything done for a second frame.
        var shots = new[] { 1, 2 }.Select(frame =>
        {
            var data = HeadlessRunTests.TempData();
            var file = Path.Combine(data, $"frame{frame}.png");
            var run = RunWindowed($"--frames {frame} --window 1280x720 --screenshot {file} --screenshot-frame {frame} --data-dir {data}");
            Assert.Equal(0, run.Code);
            return (File: file, Out: run.Out);
        }).ToArray();

        // The first frame is drawn before there is a 3D renderer: the dialog over the horizon colour,
        // the Accept button (left of its label) in the accent colour.
        Assert.DoesNotContain("3D scene drawn at", shots[0].Out, StringComparison.Ordinal);
        var image = Raylib_cs.Raylib.LoadImage(shots[0].File);
        // In a 1280x720 image this is pixel (2, 717), near the bottom left corner and clear of the
        // dialog; the accept sample below is pixel (700, 535).
        var corner = Raylib_cs.Raylib.GetImageColor(image, 2, image.Height - 3);
        var accept = Raylib_cs.Raylib.GetImageColor(image, (image.Width / 2) + 60, (image.Height / 2) + 175);
        Raylib_cs.Raylib.UnloadImage(image);
        var horizon = Morphstrike.Rendering.ColorExtensions.ToRaylib(Morphstrike.Platform.Rendering.SceneLighting.Midday.SkyHorizon);
        Assert.Equal((horizon.R, horizon.G, horizon.B), (corner.R, corner.G, corner.B));
        Assert.Equal((242, 140, 40), (accept.R, accept.G, accept.B));

        // The renderer is made for the second frame, whose 3D the horizon colour still covers wholly:
        // not one pixel moves between the two.
        Assert.Contains("[frame 2 ", shots[1].Out.Split('\n').Single(l => l.Contains("3D scene drawn at", StringComparison.Ordinal)), StringComparison.Ordinal);
        // Whole files are compared, so a single differing pixel fails the test.
        Assert.Equal(File.ReadAllBytes(shots[0].File), File.ReadAllBytes(shots[1].File));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_up_trace_lists_each_step_once_in_the_order_passed_and_only_when_asked(bool traced)
    {
        WindowFixture.SkipWithoutDisplay();
        var data = HeadlessRunTests.TempData();

        var run = RunWindowed($"--frames 2 --data-dir {data}", traceStartup: traced);

        Assert.Equal(0, run.Code);
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("startup ", StringComparison.Ordinal)).ToArray();
        if (!traced)
        {
            Assert.Empty(lines);
            return;
        }

        // "startup   123.4 ms  [ 1] step   jit    40 methods    12.3 ms", as the start-up bench reads it.
        var steps = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^startup\s+([0-9.]+) ms\s+\[\s*\d+\]\s+(.+?)\s+jit\s+\d+ methods")).ToArray();
        // Group 1 is the time and group 2 the step name. The name is matched lazily up to the
        // "jit" column, so names with spaces such as "window open" come out whole.
        Assert.All(steps, m => Assert.True(m.Success, m.Value));
        string[] expected = ["main", "settings resolved", "window opening", "window open", "renderer left for later", "runtime set up", "first frame shown", "window closed"];
        // Steps outside the expected list are dropped, so the trace may hold more of them; an
        // expected step that is repeated, missing or out of place makes the two lists differ.
        var passed = steps.Select(m => m.Groups[2].Value).Where(expected.Contains).ToArray();
        Assert.Equal(expected, passed);
        var times = steps.Where(m => expected.Contains(m.Groups[2].Value)).Select(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Equal neighbouring times pass, since sorting leaves them unchanged; only a step stamped
        // earlier than the one before it fails.
        Assert.Equal(times.Order(), times);
        Assert.InRange(times[0], 0.0, times[^1]);
    }

    [SkippableFact]
    public void A_start_on_any_other_scene_makes_its_renderer_before_the_first_frame()
    {
        WindowFixture.SkipWithoutDisplay();
        var data = HeadlessRunTests.TempData();

        var run = RunWindowed($"--frames 1 --start-scene 1 --data-dir {data}");

        Assert.Equal(0, run.Code);
        // Exactly one such line is allowed, and it must carry frame 0, whereas a start on the
        // consent scene reports its 3D drawing in frame 2.
        var line = Assert.Single(run.Out.Split('\n'), l => l.Contains("3D scene drawn at", StringComparison.Ordinal));
        Assert.StartsWith("[frame 0 ", line, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("--data-dir /dev/null", "the data folder /dev/null cannot be used: ")]
    [InlineData("--data-dir /dev/null/morphstrike", "the data folder /dev/null/morphstrike cannot be used: ")]
    [InlineData("--set noSuchSetting=1 --data-dir {data}", "Unknown setting \"noSuchSetting\" on the command line")]
    [InlineData("--start-scene NoSuchScene --data-dir {data}", "--start-scene 'NoSuchScene': no such scene")]
    [InlineData("--script {data}/missing.txt --data-dir {data}", "missing.txt: no such file")]
    public void A_windowed_start_that_cannot_go_on_exits_with_code_2_and_one_message(string args, string message)
    {
        WindowFixture.SkipWithoutDisplay();
        var data = HeadlessRunTests.TempData();

        // Only rows containing {data} are changed here; the /dev/null rows bring their own
        // unusable folder and leave the fresh one unused.
        var run = RunWindowed("--frames 2 " + args.Replace("{data}", data, StringComparison.Ordinal));

        Assert.Equal(2, run.Code);
        // Requiring a single non-empty line means that a stack trace or a second message on
        // standard error fails the test.
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("morphstrike: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }
}
