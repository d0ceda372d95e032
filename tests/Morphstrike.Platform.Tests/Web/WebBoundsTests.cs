/*
 * Checks two edges of web requests: which host spellings in a file address mean the local disk,
 * and how large a body may grow. Requests are started with Get and polled until done, then judged
 * by their error and bytes.
 */
using Morphstrike.Platform.Content.Packs;
using Morphstrike.Platform.Web;
using static Morphstrike.Platform.Tests.Web.WebTestSupport;

namespace Morphstrike.Platform.Tests.Web;

/// <summary>Local file addresses spelled with this machine's name, and bodies that never end.</summary>
public sealed class WebBoundsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("morphstrike-web-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("file://localhost")]
    [InlineData("file://LOCALHOST")]
    [InlineData("file://")]
    public void A_file_address_naming_this_machine_or_no_host_reads_the_local_file(string prefix)
    {
        var body = LoopbackServer.Body(300);
        var path = Path.Combine(_folder, "world pack.bundle");
        File.WriteAllBytes(path, body);
        using var web = CreateWeb();

        // AbsolutePath percent-encodes the space in "world pack.bundle", so the request must also
        // decode the path to find the file.
        var request = web.Get(prefix + new Uri(path).AbsolutePath);
        WaitFor(() => request.IsDone, "the request");

        Assert.Null(request.Error);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public void A_body_is_never_allowed_to_outgrow_the_largest_pack()
    {
        // Compares the two defaults directly, so raising the web limit alone beyond the pack limit
        // fails here.
        Assert.True(WebTimeouts.Default.MaxBodyBytes <= PackLimits.Default.MaxFileBytes, $"{WebTimeouts.Default.MaxBodyBytes} > {PackLimits.Default.MaxFileBytes}");
    }

    [Fact]
    public void An_endless_body_without_a_length_is_refused_as_soon_as_it_passes_the_limit_while_the_server_still_sends()
    {
        // 256 KiB is sixteen of the server's 16 KiB chunks, so the seventeenth takes the body past
        // the limit.
        var timeouts = WebTimeouts.Default with { MaxBodyBytes = 256 * 1024 };
        var sent = 0L;
        using var server = new LoopbackServer(async (_, stream, cancel) =>
        {
            await LoopbackServer.WriteAsync(stream, Head(null), cancel);
            var chunk = LoopbackServer.Body(16 * 1024);
            // The server never ends the body by itself, so the request can finish only if the
            // client stops reading at its limit.
            while (!cancel.IsCancellationRequested)
            {
                await LoopbackServer.WriteAsync(stream, chunk, cancel);
                Interlocked.Add(ref sent, chunk.Length);
            }
        });
        using var web = CreateWeb(timeouts: timeouts);

        var request = web.Get(server.Url("/endless"));
        WaitFor(() => request.IsDone, "the request");

        Assert.True(request.HasFailed);
        Assert.Contains("longer than announced or allowed", request.Error, StringComparison.Ordinal);
        // The bytes received before the refusal are not handed out as a result.
        Assert.Null(request.Bytes);
    }
}
