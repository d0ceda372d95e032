using System.Diagnostics;

namespace Morphstrike.Tests.App;

/// <summary>Runs the real executable headless, as CI and bots do.</summary>
public sealed class HeadlessRunTests
{
    private static (int Code, string Out, string Err) RunGame(string args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Morphstrike.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(exe);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("DISPLAY");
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

    private static string TempData() => Directory.CreateTempSubdirectory("morphstrike-test-").FullName;

    [Fact]
    public void Two_runs_with_the_same_seed_print_the_same_trace_with_the_first_scene_load()
    {
        var data = TempData();
        var first = RunGame($"--headless --frames 120 --trace --seed 3 --data-dir {data}");
        var second = RunGame($"--headless --frames 120 --trace --seed 3 --data-dir {data}");
        Assert.Equal(0, first.Code);
        Assert.Contains("[frame 0 t=0.000] Scene opened: ", first.Out, StringComparison.Ordinal);
        Assert.Contains("[frame 120 t=2.000] Headless run ended after 120 frames", first.Out, StringComparison.Ordinal);
        static IEnumerable<string> Frames(string text) => text.Split('\n').Where(l => l.StartsWith("[frame", StringComparison.Ordinal) && !l.Contains("progress", StringComparison.Ordinal));
        Assert.Equal(Frames(first.Out), Frames(second.Out));
    }

    [Theory]
    [InlineData("VLM_GamePlay")]
    [InlineData("QRX_GamePlay")]
    public void A_level_opens_directly_by_loading_the_pack_that_holds_it(string level)
    {
        var run = RunGame($"--headless --frames 30 --trace --start-scene {level} --data-dir {TempData()}");
        Assert.Equal(0, run.Code);
        Assert.Contains($"Scene opened: {level}", run.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fresh_start_with_an_accepting_script_reaches_the_hub_and_the_next_start_skips_consent_and_downloads_nothing()
    {
        var data = TempData();
        var script = Path.Combine(data, "accept.txt");
        File.WriteAllText(script, "waitshown AcceptButton 600\nclick AcceptButton\n");
        var first = RunGame($"--headless --seconds 20 --trace --script {script} --data-dir {data}");
        Assert.Equal(0, first.Code);
        Assert.Contains("Scene opened: MainMenu", first.Out, StringComparison.Ordinal);
        Assert.Contains("Loading Scene", first.Out, StringComparison.Ordinal);

        var second = RunGame($"--headless --seconds 20 --trace --data-dir {data}");
        Assert.Contains("Scene opened: MainMenu", second.Out, StringComparison.Ordinal);
        Assert.DoesNotContain("Loading Scene", second.Out, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames nope", 2, "--frames expects a whole number")]
    [InlineData("--start-scene NoSuchScene --headless --frames 1", 2, "no such scene")]
    [InlineData("--frames 1", 3, "--headless")]
    public void Bad_starts_exit_non_zero_with_a_message(string args, int code, string message)
    {
        var run = RunGame(args + " --data-dir " + TempData());
        Assert.Equal(code, run.Code);
        Assert.Contains(message, run.Err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("VLM_MainMenu", "", "VLM_")]
    [InlineData("QRX_MainMenu", "QRX_", "QRX_")]
    public void A_fresh_save_buys_and_selects_gun_3_in_a_menu_and_plays_it_in_free_play(string menu, string keyPrefix, string robot)
    {
        var data = TempData();
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "menu-to-free-play.txt");
        var run = RunGame($"--headless --seconds 60 --trace --start-scene {menu} --script {script} --data-dir {data}");

        Assert.Equal(0, run.Code);
        Assert.Contains("Scene opened: GamePlay", run.Out, StringComparison.Ordinal);
        Assert.Contains($"Free play with the {robot} robot", run.Out, StringComparison.Ordinal);
        Assert.Contains("fired", run.Out, StringComparison.Ordinal);
        var progress = Platform.Storage.ProgressStore.Open(data, new Platform.Diagnostics.RecordingLog());
        Assert.Equal((1, 0, 2), (progress.GetInt(keyPrefix + "Gun3", 0), progress.GetInt(keyPrefix + "Gun2", 0), progress.GetInt(keyPrefix + "CurrentGun", 0)));
    }
}
