/*
 * Drives web.Get against scripted loopback servers, local files and addresses that are not
 * fetched, then checks the error, bytes, text and progress of the finished request. A test that
 * needs a server passes LoopbackServer a handler that writes raw HTTP by hand, so it controls
 * where a response pauses or breaks off. The transfer runs beside the test, which is why states
 * are polled through WaitFor instead of being asserted at once. Tests of time limits share one
 * ManualTime with the web layer, so a limit expires only when the test moves that clock.
 */
using Morphstrike.Platform.Timing;
using Morphstrike.Platform.Web;
using static Morphstrike.Platform.Tests.Web.WebTestSupport;

namespace Morphstrike.Platform.Tests.Web;

public sealed class WebGetRequestTests
{
    [Fact]
    public void Progress_follows_the_announced_length_and_the_body_arrives_whole()
    {
        var body = LoopbackServer.Body(1000);
        // The handler sends the second half only after the test completes this source, so the
        // half-way state holds still until it has been seen.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            await LoopbackServer.WriteAsync(stream, Head(body.Length), cancel);
            await LoopbackServer.WriteAsync(stream, body[..500], cancel);
            await stream.FlushAsync(cancel);
            await release.Task.WaitAsync(cancel);
            await LoopbackServer.WriteAsync(stream, body[500..], cancel);
        });
        using var web = CreateWeb();

        IAsyncOperation request = web.Get(server.Url("/packs/world.bundle"));
        // 500 of 1000 bytes is 0.5, which a float holds exactly, so plain equality works. The
        // handler is blocked at this point, so progress cannot run past the value between two
        // polls.
        WaitFor(() => request.Progress == 0.5f, "half the body");
        Assert.False(request.IsDone);
        release.SetResult();
        WaitFor(() => request.IsDone, "the request");

        var get = (WebGetRequest)request;
        Assert.Null(get.Error);
        Assert.Equal(body, get.Bytes);
        Assert.Equal(1f, get.Progress);
    }

    [Fact]
    public void A_body_without_content_length_is_read_to_the_end()
    {
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            // Head(null) leaves out Content-Length and announces Connection: close, so only the
            // end of the connection can mark the end of the body.
            await LoopbackServer.WriteAsync(stream, Head(null), cancel);
            await LoopbackServer.WriteAsync(stream, "first<url>http://x/a.pack\nsecond<url>http://x/b.pack\n", cancel);
        });
        using var web = CreateWeb();

        var request = web.Get(server.Url("/catalogue.txt"));
        WaitFor(() => request.IsDone, "the request");

        Assert.Null(request.Error);
        Assert.False(request.HasFailed);
        Assert.Equal("first<url>http://x/a.pack\nsecond<url>http://x/b.pack\n", request.Text);
        Assert.Equal(1f, request.Progress);
    }

    /// <summary>
    /// The first value must match a case label in the handler's switch, the second is a fragment of
    /// the expected error. The 40 and 100 come from the bytes sent and the length announced in "cut
    /// short".
    /// </summary>
    public static TheoryData<string, string> FailingServers => new()
    {
        { "not found", "404" },
        { "cut short", "ended after 40 of 100 bytes" },
        { "chunks cut short", "ended after" },
        { "stall before head", "Timed out" },
        { "stall in body", "Timed out" },
    };

    [Theory]
    [MemberData(nameof(FailingServers))]
    public void A_failed_transfer_is_an_error_and_never_a_body(string behaviour, string expectedError)
    {
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            switch (behaviour)
            {
                case "not found":
                    // "not here!" is exactly the 9 bytes announced, so the body is complete and
                    // the status alone makes the request fail.
                    await LoopbackServer.WriteAsync(stream, Head(9, "404 Not Found") + "not here!", cancel);
                    break;
                case "cut short":
                    await LoopbackServer.WriteAsync(stream, Head(100), cancel);
                    await LoopbackServer.WriteAsync(stream, LoopbackServer.Body(40), cancel);
                    break;
                case "chunks cut short":
                    // One 5-byte chunk arrives without the zero-size chunk that ends a chunked
                    // body. No total was announced, so the expected text names none.
                    await LoopbackServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\nTransfer-Encoding: chunked\r\n\r\n5\r\nhello\r\n", cancel);
                    break;
                case "stall before head":
                    await Task.Delay(Timeout.Infinite, cancel);
                    break;
                case "stall in body":
                    await LoopbackServer.WriteAsync(stream, Head(100), cancel);
                    await LoopbackServer.WriteAsync(stream, LoopbackServer.Body(10), cancel);
                    // The flush pushes the first 10 bytes out before the stall; the test waits to
                    // see them as progress.
                    await stream.FlushAsync(cancel);
                    await Task.Delay(Timeout.Infinite, cancel);
                    break;
            }
        });
        var time = new ManualTime();
        using var web = CreateWeb(time: time);

        var request = web.Get(server.Url("/packs/world.bundle"));
        // The clock may move only after some of the body is in. Otherwise the wait for the head
        // could run out first, and this case would repeat "stall before head".
        if (behaviour == "stall in body")
        {
            WaitFor(() => request.Progress > 0f, "the first bytes");
        }

        // The other cases leave the clock alone, so a timeout cannot take the place of the error
        // they expect.
        if (behaviour.StartsWith("stall", StringComparison.Ordinal))
        {
            RunOutLimitsUntil(time, () => request.IsDone, "the request");
        }

        WaitFor(() => request.IsDone, "the request");

        Assert.True(request.HasFailed);
        Assert.Contains(expectedError, request.Error, StringComparison.Ordinal);
        // Bytes that did arrive, such as the 40 of "cut short", must not be handed out as a
        // result.
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
    }

    /// <summary>
    /// No response exists here, so the error has to come from the attempt to connect and not from a
    /// status code.
    /// </summary>
    [Fact]
    public void A_refused_connection_is_an_error()
    {
        using var web = CreateWeb();

        var request = web.Get("http://127.0.0.1:" + ClosedPort() + "/packs/world.bundle");
        WaitFor(() => request.IsDone, "the request");

        Assert.True(request.HasFailed);
        Assert.StartsWith("Request failed", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_body_that_keeps_moving_is_not_cut_off()
    {
        // Each gap takes most of the idle limit while the whole transfer lasts many times longer.
        var time = new ManualTime();
        // Each release lets the handler send one byte, so the test decides how much clock time
        // passes between two bytes.
        using var next = new SemaphoreSlim(0);
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            await LoopbackServer.WriteAsync(stream, Head(20), cancel);
            await stream.FlushAsync(cancel);
            for (int i = 0; i < 20; i++)
            {
                await next.WaitAsync(cancel);
                await LoopbackServer.WriteAsync(stream, new[] { (byte)i }, cancel);
                await stream.FlushAsync(cancel);
            }
        });
        using var web = CreateWeb(time: time);
        // Twenty gaps of 0.9 add up to 18 idle limits, while no single gap reaches one.
        var gap = web.Timeouts.Idle * 0.9;

        var request = web.Get(server.Url("/slow"));
        for (int i = 0; i < 20; i++)
        {
            // The clock moves only once the last byte is in and the limit is armed afresh, a whole idle limit away.
            int received = i;
            // Progress times 20 is the number of bytes received, and the half absorbs float
            // rounding. With received = 3 the threshold is 2.5, which three bytes pass and two do
            // not; with 0 it is -0.5, so only the armed limit is waited for.
            WaitFor(() => request.Progress * 20f > received - 0.5f && time.NoneDueWithin(gap), $"byte {i} and a fresh limit");
            // The clock moves while the handler still waits, which puts the whole gap before the
            // byte. Releasing first would let the byte race the clock.
            time.Advance(gap);
            next.Release();
        }

        WaitFor(() => request.IsDone, "the request");

        Assert.Null(request.Error);
        // Each byte carries its own index, so a lost, repeated or reordered byte shows up.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (byte)i), request.Bytes!);
    }

    [Fact]
    public void A_body_larger_than_allowed_is_refused()
    {
        // The server sends 200 bytes without announcing a length, so the excess over 64 can be
        // noticed only while the body is being read.
        var timeouts = WebTimeouts.Default with { MaxBodyBytes = 64 };
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            await LoopbackServer.WriteAsync(stream, Head(null), cancel);
            await LoopbackServer.WriteAsync(stream, LoopbackServer.Body(200), cancel);
        });
        using var web = CreateWeb(timeouts: timeouts);

        var request = web.Get(server.Url("/huge"));
        WaitFor(() => request.IsDone, "the request");

        Assert.True(request.HasFailed);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void Abandoning_a_request_ends_it_as_failed()
    {
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            // The head promises 100 bytes that never follow, and the clock stands still, so
            // disposing is what ends this request.
            await LoopbackServer.WriteAsync(stream, Head(100), cancel);
            await stream.FlushAsync(cancel);
            await Task.Delay(Timeout.Infinite, cancel);
        });
        using var web = CreateWeb(timeouts: WebTimeouts.Default);

        var request = web.Get(server.Url("/packs/world.bundle"));
        // Once the server has recorded the method, the abort hits a transfer under way and not one
        // that has yet to start.
        WaitFor(() => server.Methods.Count == 1, "the server to see the request");
        request.Dispose();
        WaitFor(() => request.IsDone, "the request");

        Assert.Equal("Request aborted", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void A_file_address_reads_the_local_file()
    {
        string folder = Directory.CreateTempSubdirectory("morphstrike-web-").FullName;
        try
        {
            // AbsoluteUri turns the space into %20, so the file is found only if the address is
            // decoded back into a path.
            string path = Path.Combine(folder, "main pack.bundle");
            var body = LoopbackServer.Body(3000);
            File.WriteAllBytes(path, body);
            using var web = CreateWeb();

            var found = web.Get(new Uri(path).AbsoluteUri);
            var missing = web.Get(new Uri(Path.Combine(folder, "absent.bundle")).AbsoluteUri);
            WaitFor(() => found.IsDone && missing.IsDone, "both requests");

            Assert.Null(found.Error);
            Assert.Equal(body, found.Bytes);
            Assert.True(missing.HasFailed);
            Assert.StartsWith("File not found", missing.Error, StringComparison.Ordinal);
        }
        finally
        {
            // The web layer is declared inside the try, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void With_a_frame_source_a_finished_request_is_seen_done_from_the_next_frame_on()
    {
        string folder = Directory.CreateTempSubdirectory("morphstrike-web-").FullName;
        try
        {
            string path = Path.Combine(folder, "pack");
            File.WriteAllBytes(path, LoopbackServer.Body(100));
            var missing = Path.Combine(folder, "absent");
            using var web = CreateWeb();
            long frame = 7;
            // The lambda captures the variable itself, so frame++ below changes what the web layer
            // reads.
            web.FrameSource = () => frame;

            var found = web.Get(new Uri(path).AbsoluteUri);
            var failed = web.Get(new Uri(missing).AbsoluteUri);
            // Polling IsDone would not work here: it stays false for the whole frame, however long
            // the test waits.
            Assert.True(web.WaitUntilIdle(TimeSpan.FromMinutes(1)));

            // Both transfers are over, but the frame that started them must not see it.
            Assert.False(found.IsDone);
            Assert.False(failed.IsDone);
            // The failure is held back together with IsDone, so a caller cannot learn the outcome
            // a frame early.
            Assert.False(failed.HasFailed);
            frame++;
            Assert.True(found.IsDone);
            Assert.True(failed.HasFailed);
            Assert.Equal(100, found.Bytes!.Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows are an empty address, a relative one, an absolute one with a scheme that is not
    /// fetched, and a file address whose host part names another machine.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("packs/world.bundle", "not a valid absolute address")]
    [InlineData("ftp://127.0.0.1/world.bundle", "Unsupported address scheme")]
    [InlineData("file://fileserver/share/world.bundle", "local file")]
    public void Addresses_we_do_not_fetch_fail_without_a_transfer(string address, string expectedError)
    {
        using var web = CreateWeb();

        var request = web.Get(address);
        WaitFor(() => request.IsDone, "the request");

        Assert.True(request.HasFailed);
        Assert.Contains(expectedError, request.Error, StringComparison.Ordinal);
    }
}
