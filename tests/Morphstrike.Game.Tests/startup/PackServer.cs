using System.Collections.Concurrent;
using System.Text;
using Morphstrike.Platform.Tests.Web;

namespace Morphstrike.Game.Tests.Startup;

/// <summary>
/// A loopback HTTP server that answers every GET with one test-chosen response. The body can be held
/// back after a given number of bytes until the test releases it, which makes a download's progress
/// observable frame by frame; a declared length beyond the body cuts it short.
/// </summary>
internal sealed class PackServer : IDisposable
{
    private readonly SemaphoreSlim _release = new(0);
    private readonly LoopbackServer _server;

    public PackServer(byte[] body, int status = 200)
    {
        Body = body;
        Status = status;
        _server = new LoopbackServer(RespondAsync);
    }

    public byte[] Body { get; set; }

    public int Status { get; set; }

    /// <summary>Bytes sent before the server waits for <see cref="Release"/>; null sends everything at once.</summary>
    public int? HoldAfter { get; set; }

    /// <summary>Announce this many bytes but send only the body, then close: a transfer cut short.</summary>
    public int? DeclaredLength { get; set; }

    /// <summary>False leaves "Content-Length" out of every answer, HEAD included: the size is unknown until the connection closes.</summary>
    public bool SendLength { get; set; } = true;

    /// <summary>The path and query of every request received.</summary>
    public ConcurrentQueue<string> Requests => _server.Targets;

    /// <summary>The method of every request received.</summary>
    public ConcurrentQueue<string> Methods => _server.Methods;

    public string Url(string pathAndQuery) => _server.Url(pathAndQuery);

    /// <summary>A body of distinct-looking bytes, so a misplaced chunk would show.</summary>
    public static byte[] Pattern(int length) => LoopbackServer.Body(length);

    public void Release() => _release.Release();

    public void Dispose() => _server.Dispose();

    private async Task RespondAsync(string method, Stream stream, CancellationToken cancel)
    {
        var body = Body;
        var reason = Status == 200 ? "OK" : "Server Error";
        var length = SendLength ? $"Content-Length: {DeclaredLength ?? body.Length}\r\n" : string.Empty;
        var head = $"HTTP/1.1 {Status} {reason}\r\n{length}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        if (method == "HEAD")
        {
            return;
        }

        var first = Math.Min(HoldAfter ?? body.Length, body.Length);
        await stream.WriteAsync(body.AsMemory(0, first), cancel);
        await stream.FlushAsync(cancel);
        if (first < body.Length)
        {
            await _release.WaitAsync(cancel);
            await stream.WriteAsync(body.AsMemory(first), cancel);
        }
    }
}
