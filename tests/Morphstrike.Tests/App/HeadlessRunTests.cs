/*
 * Starts Morphstrike.dll in a child process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves in the data folder. RunGame does the launching, and
 * TempData supplies a new folder so that saved state does not leak between tests; two runs share a
 * folder where the second depends on what the first stored. The exit codes seen are 0 for a normal
 * end, 2 for bad arguments or an unusable folder, 3 for a start that needs a window, and 4 for a
 * failed script step.
 */
using System.Diagnostics;

namespace Morphstrike.Tests.App;

/// <summary>Runs the real executable headless, as CI and bots do.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// Splits the arguments at spaces without any quoting, so a path or value that contains a space
    /// would fall apart. Throws when the game is still running after two minutes.
    /// </summary>
    internal static (int Code, string Out, string Err) RunGame(string args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Morphstrike.dll");
        // DOTNET_HOST_PATH, where it is set, names the dotnet host to use; otherwise the one on
        // the search path is started.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(exe);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            info.ArgumentList.Add(a);
        }

        // Without DISPLAY no X11 window can open, so a start that lacks --headless fails on a
        // desktop as it does on a machine without a screen.
        info.Environment.Remove("DISPLAY");
        using var p = Process.Start(info)!;
        // Both streams are drained while the game runs. Waiting for the exit first could hang,
        // because a full pipe blocks the child until somebody reads it.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    internal static string TempData() => Directory.CreateTempSubdirectory("morphstrike-test-").FullName;

    [Fact]
    public void Two_runs_with_the_same_seed_print_the_same_trace_with_the_first_scene_load()
    {
        var data = TempData();
        var first = RunGame($"--headless --frames 120 --trace --seed 3 --data-dir {data}");
        // The folder is the same one, so the second run starts with whatever the first has saved
        // and must still print the same trace.
        var second = RunGame($"--headless --frames 120 --trace --seed 3 --data-dir {data}");
        Assert.Equal(0, first.Code);
        Assert.Contains("[frame 0 t=0.000] Scene opened: ", first.Out, StringComparison.Ordinal);
        // 120 frames at 60 per second end at t=2.000.
        Assert.Contains("[frame 120 t=2.000] Headless run ended after 120 frames", first.Out, StringComparison.Ordinal);
        // Lines without a frame stamp and lines that mention progress are left out; the others
        // must agree in text and order.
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

        // No script clicks anything this time, so reaching the menu shows that the consent was
        // stored in the shared folder.
        var second = RunGame($"--headless --seconds 20 --trace --data-dir {data}");
        Assert.Contains("Scene opened: MainMenu", second.Out, StringComparison.Ordinal);
        Assert.DoesNotContain("Loading Scene", second.Out, StringComparison.Ordinal);
    }

    /// <summary>
    /// A scene can be given by name or by number, and each form has its own message. The last row
    /// has valid arguments but no --headless, so it fails later, for want of a window, with code 3.
    /// </summary>
    [Theory]
    [InlineData("--frames nope", 2, "--frames expects a whole number")]
    [InlineData("--start-scene NoSuchScene --headless --frames 1", 2, "no such scene; the scenes are Consent, Loader, Demo, WorldDemo, UIDemo, MainMenu, Catalogue, FreeKillMode, Main, GamePlay, QRX_MainMenu, QRX_GamePlay, VelmoraNight, VLM_MainMenu, VLM_GamePlay")]
    [InlineData("--start-scene 7 --headless --frames 1", 2, "--start-scene 7: the build has scenes 0 to 4")]
    [InlineData("--frames 1", 3, "--headless")]
    public void Bad_starts_exit_non_zero_with_one_message_and_nothing_before_it(string args, int code, string message)
    {
        var run = RunGame(args + " --data-dir " + TempData());
        Assert.Equal(code, run.Code);
        // Comparing from the first character shows that nothing was printed ahead of the message;
        // the single line below rules out a stack trace after it.
        Assert.Equal("morphstrike: ", run.Err[.."morphstrike: ".Length]);
        Assert.Contains(message, run.Err, StringComparison.Ordinal);
        Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// /dev/null exists but is no folder, and no folder can be created beneath it.
    /// </summary>
    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/dev/null/morphstrike")]
    public void An_unusable_data_folder_exits_with_code_2_and_one_message_naming_it(string folder)
    {
        var run = RunGame($"--headless --frames 1 --data-dir {folder}");
        Assert.Equal(2, run.Code);
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"morphstrike: the data folder {folder} cannot be used: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Start_up_errors_reach_the_log_file_with_their_level_and_the_console_with_the_error_tag()
    {
        var data = TempData();
        // The volume is text where a number belongs, and the progress file below lacks its closing
        // brace. Neither may stop the start, hence the exit code 0.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"volume\": \"loud\" }");
        File.WriteAllText(Path.Combine(data, "progress.json"), "{ \"score\": 3");

        var run = RunGame($"--headless --frames 2 --data-dir {data}");

        Assert.Equal(0, run.Code);
        var log = File.ReadAllText(Path.Combine(data, "logs", "morphstrike.log"));
        Assert.Contains("[frame 0 t=0.000] ERROR Settings file ", log, StringComparison.Ordinal);
        Assert.Contains("[frame 0 t=0.000] ERROR Saved progress at ", log, StringComparison.Ordinal);
        Assert.Contains("[frame 0 t=0.000] ERROR Settings file ", run.Err, StringComparison.Ordinal);
        Assert.Contains("[frame 0 t=0.000] ERROR Saved progress at ", run.Err, StringComparison.Ordinal);
    }

    /// <summary>
    /// The error must appear once whether or not the trace is printed as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--trace")]
    public void A_failed_script_step_ends_the_run_with_code_4_at_its_frame_and_prints_its_error_once(string trace)
    {
        var data = TempData();
        var script = Path.Combine(data, "fail.txt");
        File.WriteAllText(script, "wait 3\nclick NoSuchButton\n");
        var run = RunGame($"--headless --frames 100 {trace} --script {script} --data-dir {data}");
        Assert.Equal(4, run.Code);
        // After "wait 3" the click runs in frame 4, and 4/60 s is 0.067.
        var error = "[frame 4 t=0.067] ERROR script line 2 (click): no shown object named 'NoSuchButton'";
        // Joining the streams makes an error printed to both count twice, which Single would
        // reject.
        Assert.Single((run.Out + run.Err).Split('\n'), l => l.Contains("script line 2", StringComparison.Ordinal));
        Assert.Contains(error, run.Out + run.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_frame_limit_a_headless_run_ends_when_its_script_has_run_its_last_step()
    {
        var data = TempData();
        var script = Path.Combine(data, "short.txt");
        File.WriteAllText(script, "wait 5\nlog done waiting\n");
        var run = RunGame($"--headless --trace --script {script} --data-dir {data}");
        Assert.Equal(0, run.Code);
        // "wait 5" puts the log step in frame 6, and 6/60 s is 0.100. No --frames or --seconds is
        // given, so the script's end is what stops the run.
        Assert.Contains("[frame 6 t=0.100] Headless run ended after 6 frames", run.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void A_walkto_that_does_not_arrive_in_its_frames_ends_the_run_with_code_4_and_the_status_before_it_is_logged()
    {
        var data = TempData();
        var script = Path.Combine(data, "walk.txt");
        // The quotes keep the space in the object's name. The 30 frames allowed are half a second,
        // too short to arrive, while the status step before it has already run in frame 6.
        File.WriteAllText(script, "wait 5\nstatus\nwalkto \"MissionSite 4\" 1 30\n");
        var run = RunGame($"--headless --frames 600 --trace --start-scene VLM_GamePlay --script {script} --data-dir {data}");
        Assert.Equal(4, run.Code);
        Assert.Contains("status at frame 6: position (", run.Out, StringComparison.Ordinal);
        Assert.Contains(", health 50, not aiming", run.Out, StringComparison.Ordinal);
        Assert.Contains("ERROR script line 3 (walkto): did not reach 'MissionSite 4' within 30 frames", run.Out + run.Err, StringComparison.Ordinal);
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
        // The child has exited by now, so the test opens the same store and reads what was really
        // saved.
        var progress = Platform.Storage.ProgressStore.Open(data, new Platform.Diagnostics.RecordingLog());
        // Gun 3 is owned, gun 2 is not, and the current gun is stored as 2 because that index
        // counts from zero. The default of 0 also stands for a key that was never written.
        Assert.Equal((1, 0, 2), (progress.GetInt(keyPrefix + "Gun3", 0), progress.GetInt(keyPrefix + "Gun2", 0), progress.GetInt(keyPrefix + "CurrentGun", 0)));
    }
}
