/*
 * Checks requests that fetch headers only, in two forms: SendHead blocks its caller until there is
 * an outcome, while Head returns a request that is polled. Loopback handlers write the response
 * head by hand, and a closed port or a silent server supplies the failures. The silent case runs
 * on ManualTime, so the test itself makes the limit expire.
 */
using Morphstrike.Platform.Web;
using static Morphstrike.Platform.Tests.Web.WebTestSupport;

namespace Morphstrike.Platform.Tests.Web;

public sealed class WebHeadRequestTests
{
    [Theory]
    [InlineData(123456L, "123456")]
    [InlineData(null, null)]
    public void SendHead_returns_the_headers_once_the_server_has_answered(long? length, string? expected)
    {
        // The Replace slips X-Pack in ahead of the blank line that ends the head. With a null
        // length no Content-Length line is sent, and looking it up must then give null.
        using var server = new LoopbackServer((_, stream, cancel) =>
            LoopbackServer.WriteAsync(stream, Head(length).Replace("\r\n\r\n", "\r\nX-Pack: world\r\n\r\n"), cancel));
        using var web = CreateWeb();

        var response = web.SendHead(server.Url("/packs/world.bundle"));

        // No WaitFor is needed, since SendHead returns only when the request is over.
        Assert.True(response.IsDone);
        Assert.Null(response.Error);
        Assert.Equal(expected, response.GetHeader("Content-Length"));
        // Header names are matched without regard to case.
        Assert.Equal(expected, response.GetHeader("content-length"));
        Assert.Equal("world", response.GetHeader("X-Pack"));
        // Exactly one request reached the server, so no GET was made to learn the headers.
        Assert.Equal(["HEAD"], server.Methods);
    }

    [Fact]
    public void SendHead_reports_a_missing_page_and_a_refused_connection_as_errors()
    {
        using var server = new LoopbackServer((_, stream, cancel) =>
            LoopbackServer.WriteAsync(stream, Head(0, "404 Not Found"), cancel));
        using var web = CreateWeb();

        var missing = web.SendHead(server.Url("/packs/world.bundle"));
        var refused = web.SendHead("http://127.0.0.1:" + ClosedPort() + "/packs/world.bundle");

        Assert.True(missing.HasFailed);
        Assert.Contains("404", missing.Error, StringComparison.Ordinal);
        // The 404 response did carry headers, yet a failed request exposes none of them.
        Assert.Empty(missing.Headers);
        Assert.True(refused.HasFailed);
    }

    [Fact]
    public async Task SendHead_gives_up_on_a_server_that_never_answers()
    {
        using var server = new LoopbackServer((_, _, cancel) => Task.Delay(Timeout.Infinite, cancel));
        var time = new ManualTime();
        using var web = CreateWeb(time: time);

        // SendHead blocks its caller, so it runs aside while the test lets the wait for the head run out.
        var sending = Task.Run(() => web.SendHead(server.Url("/packs/world.bundle")));
        RunOutLimitsUntil(time, () => sending.IsCompleted, "SendHead to give up");
        var response = await sending;

        Assert.True(response.HasFailed);
        Assert.StartsWith("Timed out", response.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_polled_head_of_a_file_address_gives_the_file_length()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, new byte[4321]);
            using var web = CreateWeb();

            var request = web.Head(new Uri(path).AbsoluteUri);
            WaitFor(() => request.IsDone, "the request");

            Assert.Equal(1f, request.Progress);
            // No server is involved; the header is filled from the size of the file, 4321 bytes.
            Assert.Equal("4321", request.GetHeader("Content-Length"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
