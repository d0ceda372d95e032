/*
 * Proves that Flush puts progress on disk by the time it returns, using a second process that can
 * be killed without ending the test run. The test stores older values itself, starts the probe on
 * the same folder, waits for its "flushed" line, kills it and reopens the store. Ending in the
 * probe's values shows that its flush replaced the older file.
 */
using System.Diagnostics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Platform.Tests.Storage;

/// <summary>
/// A flushed upgrade must survive the app being killed straight after: a real child process writes the
/// two keys of an upgrade, flushes and is killed the moment it says so.
/// </summary>
public sealed class KilledAfterFlushTests : IDisposable
{
    // Only a guard against a hung probe; the test waits for the probe's own report, not for time to pass.
    private static readonly TimeSpan ProbeGuard = TimeSpan.FromMinutes(2);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Both_values_of_a_flushed_upgrade_survive_a_kill_right_after_the_flush()
    {
        var log = new RecordingLog();
        ProgressStore before = ProgressStore.Open(_folder.Path, log);
        // These differ from the probe's 3600 and 2, so a lost or half-applied upgrade cannot pass
        // as a saved one.
        before.SetInt("score", 4800);
        before.SetInt("gunLevel", 1);
        before.Flush();

        using Process probe = StartProbe(_folder.Path, "score=3600", "gunLevel=2");
        var errors = new List<string>();
        probe.ErrorDataReceived += (_, e) =>
        {
            // A null Data marks the end of the error stream, not a line.
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        // Errors are drained in the background while the test waits on standard output; a full
        // error pipe would otherwise block the probe before it reports.
        probe.BeginErrorReadLine();

        try
        {
            string? reported = await ReadUntilFlushed(probe.StandardOutput).WaitAsync(ProbeGuard);
            Assert.True(reported == "flushed", $"the probe ended without flushing; its errors: {string.Join(" | ", errors)}");
        }
        finally
        {
            // On success this is the kill under test; on failure it keeps a hung probe from
            // outliving the test. Waiting for the exit ensures the process is gone before its
            // folder is read and deleted.
            probe.Kill(entireProcessTree: true);
            await probe.WaitForExitAsync();
        }

        ProgressStore after = ProgressStore.Open(_folder.Path, log);
        Assert.Equal(3600, after.GetInt("score", 0));
        Assert.Equal(2, after.GetInt("gunLevel", 0));
        Assert.Equal([ProgressStore.FileName], _folder.FileNames());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    private static Process StartProbe(string folder, params string[] pairs)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host in use; without it, the dotnet
        // found on the path runs the probe.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Morphstrike.StoreProbe.dll"));
        start.ArgumentList.Add(folder);
        foreach (string pair in pairs)
        {
            start.ArgumentList.Add(pair);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the store probe did not start");
    }

    /// <summary>
    /// Skips other output and gives null when the stream ends, so a probe that dies early fails the
    /// test at once instead of after the guard time.
    /// </summary>
    private static async Task<string?> ReadUntilFlushed(StreamReader output)
    {
        while (await output.ReadLineAsync() is { } line)
        {
            if (line == "flushed")
            {
                return line;
            }
        }

        return null;
    }
}
