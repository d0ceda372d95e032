/*
 * Serves HTTP over loopback from a table of targets that tests fill with Serve, on top of a shared
 * LoopbackServer that accepts requests and calls RespondAsync for each. The table is concurrent
 * because a test may add or replace a route while requests are being answered. Each request looks
 * its route up anew, so the latest Serve for a target wins.
 */
using System.Collections.Concurrent;
using System.Text;
using Morphstrike.Platform.Tests.Web;

namespace Morphstrike.Game.Tests.Startup;

/// <summary>A loopback HTTP server that answers each path with the body set for it, and 404 for any other.</summary>
internal sealed class RouteServer : IDisposable
{
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _routes = new(StringComparer.Ordinal);
    private readonly LoopbackServer _server;

    public RouteServer() => _server = new LoopbackServer(RespondAsync);

    /// <summary>The path and query of every request received.</summary>
    public ConcurrentQueue<string> Requests => _server.Targets;

    public string Url(string path) => _server.Url(path);

    public void Serve(string path, byte[] body, int status = 200) => _routes[path] = (status, body);

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text));

    public void Dispose() => _server.Dispose();

    private async Task RespondAsync(string method, string target, Stream stream, CancellationToken cancel)
    {
        // The lookup is an ordinal match on the request target, so "/A" and "/a" are different
        // routes.
        var (status, body) = _routes.TryGetValue(target, out var route) ? route : (404, Encoding.ASCII.GetBytes("not found"));
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        // A HEAD answer still announces the body's length but must not carry the body.
        if (method != "HEAD")
        {
            await stream.WriteAsync(body, cancel);
        }
    }
}
