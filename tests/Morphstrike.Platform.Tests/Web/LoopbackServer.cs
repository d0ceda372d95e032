using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morphstrike.Platform.Tests.Web;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 with a free port. Each test writes the response bytes itself,
/// which makes missing headers, stalls and bodies cut short easy to produce. Every connection is closed
/// after one response, and disposing the server ends every handler still waiting.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, string, Stream, CancellationToken, Task> _respond;

    /// <param name="respond">Gets the request method and the connection; writes the response.</param>
    public LoopbackServer(Func<string, Stream, CancellationToken, Task> respond)
        : this((method, _, stream, cancel) => respond(method, stream, cancel))
    {
    }

    /// <param name="respond">Gets the request method, its path and query, and the connection; writes the response.</param>
    public LoopbackServer(Func<string, string, Stream, CancellationToken, Task> respond)
    {
        _respond = respond;
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The method of every request received, in arrival order.</summary>
    public ConcurrentQueue<string> Methods { get; } = new();

    /// <summary>The path and query of every request received, in arrival order.</summary>
    public ConcurrentQueue<string> Targets { get; } = new();

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public static Task WriteAsync(Stream stream, string text, CancellationToken cancel) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(text), cancel).AsTask();

    public static Task WriteAsync(Stream stream, byte[] bytes, CancellationToken cancel) =>
        stream.WriteAsync(bytes, cancel).AsTask();

    /// <summary>A body of distinct-looking bytes, so a misplaced chunk would show.</summary>
    public static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var requestLine = await ReadRequestLineAsync(stream);
                var parts = requestLine.Split(' ');
                var method = parts[0];
                var target = parts.Length > 1 ? parts[1] : string.Empty;
                Methods.Enqueue(method);
                Targets.Enqueue(target);
                await _respond(method, target, stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
            {
                // The client gave up or the test ended; nothing is waiting for this connection.
            }
        }
    }

    private async Task<string> ReadRequestLineAsync(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 16 * 1024 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
            {
                break;
            }

            head.Append((char)one[0]);
        }

        string text = head.ToString();
        int end = text.IndexOf("\r\n", StringComparison.Ordinal);
        return end >= 0 ? text[..end] : text;
    }
}
