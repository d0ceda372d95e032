using System.Diagnostics;
using Morphstrike.Tests.Rendering;

namespace Morphstrike.Tests.App;

/// <summary>
/// Runs the real executable in a window, as a player starts it: the window opens from the settings
/// alone while the game is composed beside it, and the start still reads and fails as it always did.
/// </summary>
public sealed class WindowStartTests
{
    private static (int Code, string Out, string Err) RunWindowed(string args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Morphstrike.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(exe);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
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
        var at = order.Select(part => Array.FindIndex(lines, l => l.Contains(part, StringComparison.Ordinal))).ToArray();
        Assert.All(order, part => Assert.Single(lines, l => l.Contains(part, StringComparison.Ordinal)));
        Assert.Equal(at.Order(), at);
        Assert.Equal(lines.Skip(1), run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("[frame ", StringComparison.Ordinal)));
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

        var run = RunWindowed("--frames 2 " + args.Replace("{data}", data, StringComparison.Ordinal));

        Assert.Equal(2, run.Code);
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("morphstrike: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }
}
