/*
 * Exercises CrashGuard, which runs a delegate and turns an unexpected exception into an exit code,
 * a flush of saved progress and a report file. The first test wires it to a whole headless game
 * through GameHost; the others build it directly with a chosen store, scene, frame number and
 * clock, so that a single condition varies. All of them write into a temporary folder made for the
 * test instance and deleted by Dispose, and they read the results back from disk.
 */
using System.Text.Json;
using Morphstrike.Diagnostics;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Tests.Diagnostics;

/// <summary>An unexpected error in a running game: the report, the saved progress, the exit code.</summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the report's name predictable: this moment gives
    /// crash-20260314-150926.txt.
    /// </summary>
    private static readonly DateTime CrashTime = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    private readonly string _data = Directory.CreateTempSubdirectory("morphstrike-crash-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Work after a frame with a bug, as the runners' own drawing or input code could have one. (A
    /// component's fault never gets this far: the runtime logs it and goes on.)
    /// </summary>
    private static void LoseTheTargetList(Simulation sim)
    {
        // The handler is attached after three steps, so it first runs for a later frame and throws
        // in the second batch; the report must then name frame 4.
        if (sim.Frame == 4)
        {
            throw new InvalidOperationException("the turret lost its target list");
        }
    }

    /// <summary>A store whose write breaks off half-way, as a bug in the writer would.</summary>
    private sealed class BrokenWriteStore() : ProgressValues(new Dictionary<string, int>(StringComparer.Ordinal))
    {
        public int Writes { get; private set; }

        protected override void Write()
        {
            // The count rises before the throw, so a broken-off write is counted as well.
            Writes++;
            throw new NullReferenceException("the writer lost its buffer");
        }
    }

    [Fact]
    public void A_crash_in_a_frame_flushes_progress_then_writes_a_report_with_version_scene_log_and_stack()
    {
        using var host = new GameHost(AppOptions.Parse(["--headless", "--data-dir", _data]), new RecordingLog());
        // The sink is set before the start scene opens, so the "Scene opened" line passes through
        // it with its trace prefix; the report is later checked for that line.
        host.Log.Sink = (level, message) => host.WriteToLogFile(host.TraceLine(level, message));
        var sim = new Simulation(60, 0, host.Log);
        host.Install(sim.Runtime, new SilentAudioDevice());
        host.OpenStartScene(sim.Runtime);
        var guard = host.CreateCrashGuard();

        var code = guard.Run(() =>
        {
            sim.Step(3);
            // The value is only set here and the delegate never calls Flush, yet it must be found
            // in the file on disk after the crash.
            host.Services.Store.SetInt("Coins", 4321);
            sim.FrameEnded += LoseTheTargetList;
            sim.Step(3);
            return 0;
        });

        Assert.Equal(CrashGuard.CrashExitCode, code);
        using (var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, ProgressStore.FileName))))
        {
            Assert.Equal(4321, saved.RootElement.GetProperty("Coins").GetInt32());
        }

        var report = Assert.Single(LogFiles.CrashReports(LogFiles.Folder(_data)));
        Assert.Equal(report, guard.ReportPath);
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", report);
        var text = File.ReadAllText(report);
        Assert.Contains(RunInfo.Product, text, StringComparison.Ordinal);
        Assert.Contains("GL renderer: none (headless)", text, StringComparison.Ordinal);
        Assert.Contains("Scene: Consent (frame 4)", text, StringComparison.Ordinal);
        Assert.Contains("Saved progress: flushed before this report", text, StringComparison.Ordinal);
        Assert.Contains("] Scene opened: Consent", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the turret lost its target list", text, StringComparison.Ordinal);
        Assert.Contains($"at {typeof(CrashReportTests).FullName}.{nameof(LoseTheTargetList)}(", text, StringComparison.Ordinal);

        // The log says where the report went, too.
        host.Shutdown();
        Assert.Contains($"report written to {report}", File.ReadAllText(Path.Combine(LogFiles.Folder(_data), LogFiles.CurrentLog)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_crash_inside_a_store_write_leaves_the_store_alone()
    {
        var store = new BrokenWriteStore();
        var guard = new CrashGuard(_data, store, null, () => ("Main", 1200), () => CrashTime);

        var code = guard.Run(() =>
        {
            store.SetInt("Coins", 10);
            // Flush reaches Write, which throws. Had the guard flushed again while handling the
            // crash, Writes would be 2 instead of 1.
            store.Flush();
            return 0;
        });

        Assert.Equal(CrashGuard.CrashExitCode, code);
        Assert.Equal(1, store.Writes);
        Assert.True(store.WriteUnfinished);
        var text = File.ReadAllText(guard.ReportPath!);
        Assert.EndsWith("crash-20260314-150926.txt", guard.ReportPath, StringComparison.Ordinal);
        Assert.Contains("Scene: Main (frame 1200)", text, StringComparison.Ordinal);
        Assert.Contains("Saved progress: not written again: the crash broke off a write of it", text, StringComparison.Ordinal);
        Assert.Contains("System.NullReferenceException: the writer lost its buffer", text, StringComparison.Ordinal);
        // Reflection joins a nested type to its outer type with '+', but a stack trace prints '.',
        // hence the replacement.
        Assert.Contains($"at {typeof(BrokenWriteStore).FullName!.Replace('+', '.')}.Write()", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_bad_start_before_the_first_frame_is_passed_on_but_the_same_error_later_is_a_crash(long frame, bool passedOn)
    {
        var store = new MemoryProgressStore();
        // The frame number alone decides the outcome. At frame 0 the ArgumentException leaves the
        // guard with no report and no flush; at frame 1 the same exception gives the crash exit
        // code, one report and one flush.
        var guard = new CrashGuard(_data, store, null, () => ("Consent", frame), () => CrashTime);
        int Run() => guard.Run(() => throw new ArgumentException("--start-scene 'Nowhere': no such scene"));

        if (passedOn)
        {
            Assert.Throws<ArgumentException>(() => Run());
            Assert.Empty(LogFiles.CrashReports(LogFiles.Folder(_data)));
            Assert.Equal(0, store.FlushCount);
        }
        else
        {
            Assert.Equal(CrashGuard.CrashExitCode, Run());
            Assert.Single(LogFiles.CrashReports(LogFiles.Folder(_data)));
            Assert.Equal(1, store.FlushCount);
        }
    }

    [Fact]
    public void A_report_names_the_home_folder_as_a_tilde()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The guard accepts a null store, and a null scene name is reported as "none".
        var guard = new CrashGuard(_data, null, null, () => (null, 7), () => CrashTime);

        // The second path only shares its first letters with the home folder. With a home of
        // /home/u, /home/u/Downloads/world becomes ~/Downloads/world, while /home/u2/world must
        // stay as it is.
        guard.Run(() => throw new FileNotFoundException($"no pack at {Path.Combine(home, "Downloads", "world")}, nor at {home}2/world"));

        var text = File.ReadAllText(guard.ReportPath!);
        Assert.Contains($"no pack at {Path.Combine("~", "Downloads", "world")}, nor at {home}2/world", text, StringComparison.Ordinal);
        Assert.DoesNotContain(home + Path.DirectorySeparatorChar, text, StringComparison.Ordinal);
        Assert.Contains("Scene: none (frame 7)", text, StringComparison.Ordinal);
    }
}
