/*
 * Tests the logs folder through the files left on disk. RunLog.Open starts a run's log and moves
 * older ones along, Start supplies the renderer for the header line, and disposing the log
 * completes the file, so the tests read it only after that. LogFiles names the logs by age and
 * writes crash reports, keeping five of each.
 */
using Morphstrike.Diagnostics;

namespace Morphstrike.Tests.Diagnostics;

/// <summary>The logs folder: rotation of the run logs, crash reports that never overwrite and are pruned.</summary>
public sealed class LogFilesTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("morphstrike-logs-").FullName;

    private string Logs => LogFiles.Folder(_data);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Ordinal order puts '-' before '.', so a report ending in "-2.txt" sorts ahead of the plain
    /// name it was derived from.
    /// </summary>
    private string[] Names() => Directory.GetFiles(Logs).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(3, new[] { 3, 2, 1 })]
    [InlineData(5, new[] { 5, 4, 3, 2, 1 })]
    [InlineData(8, new[] { 8, 7, 6, 5, 4 })]
    public void Each_run_starts_a_new_log_and_the_last_five_are_kept_newest_first(int runs, int[] keptRuns)
    {
        for (var run = 1; run <= runs; run++)
        {
            // The log is disposed at the end of each pass, so one run's file is closed before the
            // next Open rotates it.
            using var log = RunLog.Open(_data);
            log.Write($"run {run}");
        }

        Assert.Equal(5, LogFiles.KeptLogs);
        // Age 0 is the newest log. After 8 runs, age 0 holds run 8 and age 4 holds run 4, while
        // runs 1 to 3 are gone.
        var kept = Enumerable.Range(0, keptRuns.Length).Select(LogFiles.LogName).ToArray();
        Assert.Equal(kept.Order(StringComparer.Ordinal), Names());
        for (var age = 0; age < keptRuns.Length; age++)
        {
            var lines = File.ReadAllLines(Path.Combine(Logs, LogFiles.LogName(age)));
            // The run's own text is the second line because the header takes the first, even
            // though Start is never called here.
            Assert.Equal($"run {keptRuns[age]}", lines[1]);
        }
    }

    [Fact]
    public void The_first_line_waits_for_the_renderer_and_the_lines_before_it_follow_it()
    {
        using (var log = RunLog.Open(_data))
        {
            log.Write("settings read");
            log.Start("llvmpipe, OpenGL 4.5");
            log.Write("scene opened");
        }

        var lines = File.ReadAllLines(Path.Combine(Logs, LogFiles.CurrentLog));
        Assert.Equal([RunInfo.Header("llvmpipe, OpenGL 4.5"), "settings read", "scene opened"], lines);
        Assert.StartsWith(RunInfo.Product + " on ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_never_learnt_its_renderer_still_gets_its_first_line()
    {
        using (var log = RunLog.Open(_data))
        {
            log.Write("the window could not open");
        }

        Assert.Equal([RunInfo.Header(RunInfo.RendererNotKnown), "the window could not open"], File.ReadAllLines(Path.Combine(Logs, LogFiles.CurrentLog)));
    }

    [Fact]
    public void Crash_reports_never_overwrite_a_file_and_the_newest_five_are_kept()
    {
        var noon = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var first = LogFiles.WriteCrashReport(Logs, noon, "first");
        // The same second would give the same name, so the second report gets the suffix -2 and
        // the first stays intact.
        var second = LogFiles.WriteCrashReport(Logs, noon, "second");
        Assert.Equal(["crash-20260501-120000-2.txt", "crash-20260501-120000.txt"], Names());
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));

        for (var minute = 1; minute <= 5; minute++)
        {
            LogFiles.WriteCrashReport(Logs, noon.AddMinutes(minute), $"later {minute}");
        }

        Assert.Equal(5, LogFiles.KeptCrashReports);
        // Seven reports were written in all; the two from noon are the oldest and are pruned,
        // leaving 120100 to 120500.
        Assert.Equal(Enumerable.Range(1, 5).Select(m => $"crash-20260501-12{m:00}00.txt"), Names());
    }
}
