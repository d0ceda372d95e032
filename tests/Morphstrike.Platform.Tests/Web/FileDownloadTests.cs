/*
 * Exercises a file download from start to completion, over loopback HTTP and from file addresses:
 * progress, success, failure, cancellation and misbehaving handlers. A Recorder attached before
 * Start collects what the download's worker threads report, and the test thread polls it with
 * WaitFor before asserting. Each test has its own temporary folder, so a listing of that folder
 * also reveals leftover partial files.
 */
using System.Collections.Concurrent;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Web;
using static Morphstrike.Platform.Tests.Web.WebTestSupport;

namespace Morphstrike.Platform.Tests.Web;

public sealed class FileDownloadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-download-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Whole_percentages_and_completion_arrive_on_a_worker_thread()
    {
        var body = LoopbackServer.Body(200);
        // Holds the server halfway through the body, so the test can inspect the unfinished
        // download without racing against it.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            await LoopbackServer.WriteAsync(stream, Head(body.Length), cancel);
            // 74 of 200 bytes is exactly 37 percent, the value awaited below.
            await LoopbackServer.WriteAsync(stream, body[..74], cancel);
            await stream.FlushAsync(cancel);
            await release.Task.WaitAsync(cancel);
            await LoopbackServer.WriteAsync(stream, body[74..], cancel);
        });
        using var web = CreateWeb();
        var recorder = new Recorder();
        string destination = Path.Combine(_folder, "world");

        var download = recorder.Attach(web.CreateDownload());
        download.Start(server.Url("/packs/world.bundle"), destination);
        WaitFor(() => recorder.LastPercent == 37, "37 percent");
        // Nothing may appear under the final name while the body is incomplete, or a reader could
        // pick up half a pack.
        Assert.False(File.Exists(destination));
        release.SetResult();
        WaitFor(() => recorder.Completion is not null, "completion");

        Assert.True(recorder.Completion!.Succeeded);
        Assert.Equal(body, File.ReadAllBytes(destination));
        Assert.Equal(100, recorder.LastPercent);
        // Sorted and free of repeats together mean that the percentages strictly increase.
        Assert.Equal(recorder.Percents.Order(), recorder.Percents);
        Assert.Equal(recorder.Percents.Distinct(), recorder.Percents);
        // The test thread is blocked in WaitFor meanwhile, so its id would show up only if a
        // handler had been run on it.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, recorder.ThreadIds);
        Assert.All(recorder.PoolThread, Assert.True);
        // Any temporary file used during the transfer must be gone, leaving the destination alone.
        Assert.Equal(["world"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_download_without_content_length_reports_only_the_final_percentage()
    {
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            // A null length leaves the size unannounced, so no percentage can be worked out until
            // the body ends with the connection.
            await LoopbackServer.WriteAsync(stream, Head(null), cancel);
            await LoopbackServer.WriteAsync(stream, LoopbackServer.Body(5000), cancel);
        });
        using var web = CreateWeb();
        var recorder = new Recorder();
        string destination = Path.Combine(_folder, "world");

        recorder.Attach(web.CreateDownload()).Start(server.Url("/packs/world.bundle"), destination);
        WaitFor(() => recorder.Completion is not null, "completion");

        Assert.True(recorder.Completion!.Succeeded);
        Assert.Equal([100], recorder.Percents);
        Assert.Equal(LoopbackServer.Body(5000), File.ReadAllBytes(destination));
    }

    [Theory]
    [InlineData("not found")]
    [InlineData("cut short")]
    [InlineData("stall")]
    [InlineData("refused")]
    public void A_failed_download_reports_an_error_and_leaves_the_old_file_alone(string behaviour)
    {
        // For "cut short" the handler returns after 300 of the promised 1000 bytes and the
        // connection closes. For "refused" this server is never contacted, because the address
        // uses a closed port.
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            if (behaviour == "not found")
            {
                await LoopbackServer.WriteAsync(stream, Head(0, "404 Not Found"), cancel);
                return;
            }

            await LoopbackServer.WriteAsync(stream, Head(1000), cancel);
            await LoopbackServer.WriteAsync(stream, LoopbackServer.Body(300), cancel);
            if (behaviour == "stall")
            {
                await stream.FlushAsync(cancel);
                await Task.Delay(Timeout.Infinite, cancel);
            }
        });
        // The limits run on this clock, which only the stall case moves, so the other failures
        // cannot be mistaken for timeouts on a slow machine.
        var time = new ManualTime();
        using var web = CreateWeb(time: time);
        var recorder = new Recorder();
        string destination = Path.Combine(_folder, "world");
        // An earlier file at the destination lets the test tell a failure that keeps it from one
        // that truncates, replaces or deletes it.
        File.WriteAllText(destination, "earlier pack");
        string address = behaviour == "refused"
            ? "http://127.0.0.1:" + ClosedPort() + "/packs/world.bundle"
            : server.Url("/packs/world.bundle");

        recorder.Attach(web.CreateDownload()).Start(address, destination);
        if (behaviour == "stall")
        {
            // The first 300 bytes are in before the clock runs out, so it is the body's idle limit that ends it.
            WaitFor(() => recorder.LastPercent == 30, "the first 300 bytes");
            RunOutLimitsUntil(time, () => recorder.Completion is not null, "completion");
            Assert.Contains("Timed out", recorder.Completion!.Error, StringComparison.Ordinal);
        }

        WaitFor(() => recorder.Completion is not null, "completion");

        Assert.False(recorder.Completion!.Succeeded);
        Assert.False(recorder.Completion.Cancelled);
        Assert.NotNull(recorder.Completion.Error);
        // Reporting 100 would let a progress display show success for a download that failed.
        Assert.DoesNotContain(100, recorder.Percents);
        Assert.Equal("earlier pack", File.ReadAllText(destination));
        Assert.Equal(["world"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Releasing_the_download_inside_its_completion_handler_is_safe()
    {
        // The source is a local file read through a file address, so no server is needed.
        string source = Path.Combine(_folder, "main.bundle");
        File.WriteAllBytes(source, LoopbackServer.Body(70000));
        var log = new RecordingLog();
        using var web = CreateWeb(log);
        // Signalled after Dispose returns, so a Dispose that waited for its own handler to finish
        // would show up as the 30 second wait running out.
        var done = new ManualResetEventSlim();
        string destination = Path.Combine(_folder, "main");

        var download = web.CreateDownload();
        download.Completed += _ =>
        {
            download.Dispose();
            done.Set();
        };
        download.Start(new Uri(source).AbsoluteUri, destination);

        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(destination));
        // An exception escaping from the handler would have been logged, so an empty log shows
        // that disposing there raised none.
        Assert.Empty(log.Lines);
        // Disposal is final: the same object cannot be started again.
        Assert.Throws<ObjectDisposedException>(() => download.Start(new Uri(source).AbsoluteUri, destination));
    }

    [Fact]
    public void Cancelling_reports_a_cancelled_completion()
    {
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            await LoopbackServer.WriteAsync(stream, Head(1000), cancel);
            await stream.FlushAsync(cancel);
            await Task.Delay(Timeout.Infinite, cancel);
        });
        using var web = CreateWeb(timeouts: WebTimeouts.Default);
        var recorder = new Recorder();
        string destination = Path.Combine(_folder, "world");

        var download = recorder.Attach(web.CreateDownload());
        download.Start(server.Url("/packs/world.bundle"), destination);
        // Cancelling only after the request has arrived makes this a cancellation of a transfer
        // under way rather than of one not yet sent.
        WaitFor(() => server.Methods.Count == 1, "the server to see the request");
        download.Cancel();
        WaitFor(() => recorder.Completion is not null, "completion");

        Assert.True(recorder.Completion!.Cancelled);
        // Neither the destination nor a partial file may remain.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_completion_still_arrives()
    {
        string source = Path.Combine(_folder, "main.bundle");
        File.WriteAllBytes(source, LoopbackServer.Body(100));
        var log = new RecordingLog();
        using var web = CreateWeb(log);
        var recorder = new Recorder();

        var download = recorder.Attach(web.CreateDownload());
        // Added after the recorder's handler and throws on each report, so the download must
        // contain the exception for the transfer to finish.
        download.ProgressChanged += _ => throw new InvalidOperationException("boom");
        download.Start(new Uri(source).AbsoluteUri, Path.Combine(_folder, "main"));
        WaitFor(() => recorder.Completion is not null, "completion");

        Assert.True(recorder.Completion!.Succeeded);
        Assert.True(log.Contains("Download progress handler failed: boom"));
    }

    /// <summary>Handlers in the shape the game uses: they only store what they were told.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Handlers write these fields on worker threads while the test thread reads them, hence
        /// the concurrent queue and the volatile fields. A last percentage of -1 means that no
        /// progress has been reported yet.
        /// </summary>
        private readonly ConcurrentQueue<int> _percents = new();
        private volatile int _lastPercent = -1;
        private volatile DownloadCompletion? _completion;

        public int LastPercent => _lastPercent;

        public DownloadCompletion? Completion => _completion;

        public int[] Percents => _percents.ToArray();

        public ConcurrentBag<int> ThreadIds { get; } = new();

        public ConcurrentBag<bool> PoolThread { get; } = new();

        public FileDownload Attach(FileDownload download)
        {
            download.ProgressChanged += percent =>
            {
                Note();
                // Queued before the last percentage is published, so a test that has seen a value
                // in LastPercent also finds it in Percents.
                _percents.Enqueue(percent);
                _lastPercent = percent;
            };
            download.Completed += outcome =>
            {
                Note();
                // Set last, so once a test sees the completion, the thread details noted for it
                // are already in the bags.
                _completion = outcome;
            };
            return download;
        }

        /// <summary>
        /// Records the thread of the calling handler; the bags need no order, since the tests only
        /// ask about membership.
        /// </summary>
        private void Note()
        {
            ThreadIds.Add(Environment.CurrentManagedThreadId);
            PoolThread.Add(Thread.CurrentThread.IsThreadPoolThread);
        }
    }
}
