using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morphstrike.Game.Tests.Startup;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 with a free port that answers every GET with one test-chosen
/// response. The body can be held back after a given number of bytes until the test releases it, which
/// makes a download's progress observable frame by frame; a declared length beyond the body cuts it short.
/// </summary>
internal sealed class PackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _release = new(0);

    public PackServer(byte[] body, int status = 200)
    {
        Body = body;
        Status = status;
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public byte[] Body { get; set; }

    public int Status { get; set; }

    /// <summary>Bytes sent before the server waits for <see cref="Release"/>; null sends everything at once.</summary>
    public int? HoldAfter { get; set; }

    /// <summary>Announce this many bytes but send only the body, then close: a transfer cut short.</summary>
    public int? DeclaredLength { get; set; }

    /// <summary>The path and query of every request received.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string pathAndQuery) => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + pathAndQuery;

    /// <summary>A body of distinct-looking bytes, so a misplaced chunk would show.</summary>
    public static byte[] Pattern(int length) => Enumerable.Range(0, length).Select(i => (byte)((i * 7) + 3)).ToArray();

    public void Release() => _release.Release();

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
                var requestLine = await ReadHeadAsync(stream);
                var parts = requestLine.Split(' ');
                Requests.Enqueue(parts.Length > 1 ? parts[1] : requestLine);
                var body = Body;
                var reason = Status == 200 ? "OK" : "Server Error";
                var head = $"HTTP/1.1 {Status} {reason}\r\nContent-Length: {DeclaredLength ?? body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                var first = Math.Min(HoldAfter ?? body.Length, body.Length);
                await stream.WriteAsync(body.AsMemory(0, first), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (first < body.Length)
                {
                    await _release.WaitAsync(_stop.Token);
                    await stream.WriteAsync(body.AsMemory(first), _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    private static async Task<string> ReadHeadAsync(Stream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
            {
                break;
            }
        }

        var text = Encoding.ASCII.GetString(bytes.ToArray());
        var end = text.IndexOf("\r\n", StringComparison.Ordinal);
        return end >= 0 ? text[..end] : text;
    }
}
