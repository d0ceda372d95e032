using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Morphstrike.Platform.Web;

/// <summary>
/// The one place that talks to servers and the local file system for every kind of request, so all
/// of them share the same address checks, timeouts and rules for what counts as a complete body.
/// </summary>
internal sealed class WebTransport : IDisposable
{
    private const int BufferSize = 64 * 1024;

    private readonly HttpClient _client;
    private readonly TimeProvider _time;
    private int _inFlight;

    /// <summary>Transfers started and not yet finished (their handlers included).</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Runs a transfer on a worker, counted in <see cref="InFlight"/> until it and its handlers are done.</summary>
    public Task Run(Func<Task> transfer)
    {
        Interlocked.Increment(ref _inFlight);
        return Task.Run(async () =>
        {
            try
            {
                await transfer().ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }

    public WebTransport(WebTimeouts timeouts, TimeProvider time)
    {
        Timeouts = timeouts;
        _time = time;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeouts.Connect,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };

        // No overall cap: a large pack on a slow line may take as long as it needs while bytes keep coming.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public WebTimeouts Timeouts { get; }

    /// <summary>Turns an address into a URI we are willing to fetch, or explains why not.</summary>
    public static Uri ParseAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            throw new WebTransferException("The address is empty");
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            throw new WebTransferException("The address is not a valid absolute address");
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri;
        }

        if (uri.IsFile)
        {
            // A file address with a host would reach out to a network share; packs are local files only.
            // "localhost" names this machine, so file://localhost/x is the local file /x.
            if (!uri.IsUnc && uri.Host.Length == 0)
            {
                return uri;
            }

            if (uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            {
                return new UriBuilder(uri) { Host = string.Empty }.Uri;
            }

            throw new WebTransferException("File addresses must name a local file");
        }

        throw new WebTransferException("Unsupported address scheme: " + uri.Scheme);
    }

    public async Task<WebResponseHead> OpenAsync(Uri uri, bool headOnly, CancellationToken cancel)
    {
        return uri.IsFile ? OpenFile(uri, headOnly) : await OpenHttpAsync(uri, headOnly, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Copies the whole body, resetting the idle limit on every read. A body that ends before its
    /// announced length, or runs past the size limit, is a failure rather than a short success.
    /// </summary>
    public async Task<long> CopyBodyAsync(WebResponseHead head, Stream destination, Action<long> progress, CancellationToken cancel)
    {
        if (head.Body is null)
        {
            return 0;
        }

        if (head.ContentLength > Timeouts.MaxBodyBytes)
        {
            throw new WebTransferException("The response is larger than the allowed " + Timeouts.MaxBodyBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        }

        var buffer = new byte[BufferSize];
        long received = 0;
        using var idle = new CancellationTokenSource(Timeout.InfiniteTimeSpan, _time);
        using var idleOrCancel = CancellationTokenSource.CreateLinkedTokenSource(cancel, idle.Token);
        while (true)
        {
            idle.CancelAfter(Timeouts.Idle);
            int read;
            try
            {
                read = await head.Body.ReadAsync(buffer, idleOrCancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new WebTransferException(IdleMessage());
            }
            catch (Exception e) when (e is IOException or HttpRequestException)
            {
                throw new WebTransferException(EndedEarly(received, head.ContentLength) + ": " + e.Message);
            }

            if (read == 0)
            {
                break;
            }

            received += read;
            if (received > Timeouts.MaxBodyBytes || received > head.ContentLength)
            {
                throw new WebTransferException("The response is longer than announced or allowed");
            }

            await destination.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            progress(received);
        }

        if (head.ContentLength is long expected && received != expected)
        {
            throw new WebTransferException(EndedEarly(received, expected));
        }

        return received;
    }

    public void Dispose() => _client.Dispose();

    /// <summary>Turns whatever went wrong into the error text a requester logs.</summary>
    public static string Describe(Exception e) => e switch
    {
        WebTransferException => e.Message,
        UnauthorizedAccessException or IOException => "File error: " + e.Message,
        HttpRequestException => "Request failed: " + e.Message,
        _ => e.GetType().Name + ": " + e.Message,
    };

    private static WebResponseHead OpenFile(Uri uri, bool headOnly)
    {
        var path = uri.LocalPath;
        if (!File.Exists(path))
        {
            throw new WebTransferException("File not found: " + path);
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        long length = stream.Length;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = length.ToString(CultureInfo.InvariantCulture),
        };
        if (headOnly)
        {
            stream.Dispose();
            return new WebResponseHead(headers, length, null, null);
        }

        return new WebResponseHead(headers, length, stream, null);
    }

    private async Task<WebResponseHead> OpenHttpAsync(Uri uri, bool headOnly, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(headOnly ? HttpMethod.Head : HttpMethod.Get, uri);

        // The handler bounds the connect; after that, a server that accepts and says nothing counts as idle.
        using var headLimit = new CancellationTokenSource(Timeouts.Connect + Timeouts.Idle, _time);
        using var waitForHead = CancellationTokenSource.CreateLinkedTokenSource(cancel, headLimit.Token);
        HttpResponseMessage response;
        try
        {
            response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, waitForHead.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new WebTransferException(e.InnerException is TimeoutException ? "Timed out connecting to the server" : IdleMessage());
        }

        try
        {
            if (!response.IsSuccessStatusCode)
            {
                throw new WebTransferException(
                    "HTTP/" + response.Version.ToString(2) + " " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture)
                    + " " + response.ReasonPhrase);
            }

            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            AddHeaders(headers, response.Headers);
            AddHeaders(headers, response.Content.Headers);
            long? length = response.Content.Headers.ContentLength;
            if (headOnly)
            {
                response.Dispose();
                return new WebResponseHead(headers, length, null, null);
            }

            var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            return new WebResponseHead(headers, length, body, response);
        }
        catch
        {
            response.Dispose();
            throw;
        }
    }

    private static void AddHeaders(Dictionary<string, string> into, HttpHeaders headers)
    {
        foreach (var header in headers)
        {
            into[header.Key] = string.Join(", ", header.Value);
        }
    }

    private static string EndedEarly(long received, long? expected) =>
        "The response ended after " + received.ToString(CultureInfo.InvariantCulture)
        + (expected is long total ? " of " + total.ToString(CultureInfo.InvariantCulture) : "") + " bytes";

    private string IdleMessage() =>
        "Timed out: the server sent nothing for " + Timeouts.Idle.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
}
