/*
 * Tests the analytics service that appends each progression event to a file as one line of JSON,
 * writes it to the log and keeps it in memory. Every test works in a temporary folder of its own,
 * sends events and reads the file back straight away, so the line must be on disk when the call
 * returns. A fixed clock can be handed in where the written time matters.
 */
using System.Text.Json;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Services.Analytics;

namespace Morphstrike.Platform.Tests.Services;

public sealed class FileAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// The 123 milliseconds are there on purpose: a time cut to whole seconds would fail the
    /// comparison.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2024, 5, 6, 7, 8, 9, 123, TimeSpan.Zero);

    /// <summary>
    /// The test framework creates a new instance for each test, so no test sees the lines of
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-analytics-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Each_event_is_one_json_line_in_the_data_folder_and_one_log_line()
    {
        var log = new RecordingLog();
        var analytics = new FileAnalyticsService(_folder, log, () => Moment);

        // Initialising writes no line of its own, as the count of two below shows.
        analytics.Initialize();
        analytics.SendProgressionEvent(ProgressionStatus.Start, "Velmora_Main Menu");
        analytics.SendProgressionEvent(ProgressionStatus.Start, "Quorixan_Mission3Start");

        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Start", first.RootElement.GetProperty("status").GetString());
        Assert.Equal("Velmora_Main Menu", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(Moment.ToUnixTimeMilliseconds(), first.RootElement.GetProperty("time").GetInt64());
        // Status, name and time are the whole record, so a further field makes this fail.
        Assert.Equal(3, first.RootElement.EnumerateObject().Count());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Quorixan_Mission3Start", second.RootElement.GetProperty("name").GetString());
        Assert.True(log.Contains("Analytics progression event Start: Velmora_Main Menu"));
        Assert.Equal(["Velmora_Main Menu", "Quorixan_Mission3Start"], analytics.Events.Select(e => e.Name));
    }

    [Theory]
    [InlineData(ProgressionStatus.Complete, "Complete")]
    [InlineData(ProgressionStatus.Fail, "Fail")]
    public void Other_statuses_are_written_by_name(ProgressionStatus status, string expected)
    {
        var analytics = new FileAnalyticsService(_folder, new RecordingLog(), () => Moment);

        // No Initialize call comes first, so sending has to work without it.
        analytics.SendProgressionEvent(status, "Velmora_Level 1 Failed");

        using var line = JsonDocument.Parse(File.ReadAllLines(analytics.FilePath).Single());
        Assert.Equal(expected, line.RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public void Names_with_quotes_and_line_breaks_stay_on_one_valid_line()
    {
        var analytics = new FileAnalyticsService(_folder, new RecordingLog(), () => Moment);

        analytics.SendProgressionEvent(ProgressionStatus.Start, "a \"quoted\"\nname\\");

        // A raw line break in the name would split the record into two lines, and Single would
        // throw. Parsing must then give back the exact name, with its quotes, line break and
        // backslash.
        using var line = JsonDocument.Parse(File.ReadAllLines(analytics.FilePath).Single());
        Assert.Equal("a \"quoted\"\nname\\", line.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void A_later_run_appends_to_the_same_file()
    {
        // Two separate instances play two runs of the program. The second must add to the file it
        // finds, not start it afresh.
        new FileAnalyticsService(_folder, new RecordingLog()).SendProgressionEvent(ProgressionStatus.Start, "first run");
        new FileAnalyticsService(_folder, new RecordingLog()).SendProgressionEvent(ProgressionStatus.Start, "second run");

        var names = File.ReadAllLines(Path.Combine(_folder, FileAnalyticsService.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["first run", "second run"], names);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_the_event_still_kept()
    {
        string blocked = Path.Combine(_folder, "not-a-folder");
        // A plain file takes the place of the data folder, so nothing can be created beneath that
        // path.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var log = new RecordingLog();
        var analytics = new FileAnalyticsService(blocked, log);

        // The failed write must not reach the caller as an exception, since a game should not stop
        // over a lost event.
        analytics.SendProgressionEvent(ProgressionStatus.Start, "Velmora_Level 1 Start");

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Could not record analytics event", StringComparison.Ordinal));
        Assert.Equal("Velmora_Level 1 Start", analytics.Events.Single().Name);
    }
}
