using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Web;

/// <summary>
/// A HEAD request: only the response headers are kept, and the connection is released as soon as
/// they arrive. It can be polled like any operation or waited for on the spot.
/// </summary>
public sealed class WebHeadRequest : IAsyncOperation, IDisposable
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task _run;
    private volatile bool _isDone;
    private volatile string? _error;
    private volatile IReadOnlyDictionary<string, string> _headers = NoHeaders;

    internal WebHeadRequest(WebTransport transport, string address)
    {
        Address = address;
        _run = transport.Run(() => RunAsync(transport));
    }

    public string Address { get; }

    public bool IsDone => _isDone;

    public float Progress => _isDone ? 1f : 0f;

    public string? Error => _error;

    public bool HasFailed => _isDone && _error is not null;

    /// <summary>Response headers by case-insensitive name; empty until done and after a failure.</summary>
    public IReadOnlyDictionary<string, string> Headers => _headers;

    /// <summary>The value of one header, or null when the response did not carry it.</summary>
    public string? GetHeader(string name) => _headers.TryGetValue(name, out var value) ? value : null;

    public void Dispose()
    {
        if (!_isDone)
        {
            _cancel.Cancel();
        }
    }

    /// <summary>Blocks the caller until the request has finished; the timeouts bound the wait.</summary>
    internal void Wait() => _run.GetAwaiter().GetResult();

    private async Task RunAsync(WebTransport transport)
    {
        try
        {
            var uri = WebTransport.ParseAddress(Address);
            using var head = await transport.OpenAsync(uri, headOnly: true, _cancel.Token).ConfigureAwait(false);
            _headers = head.Headers;
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            _error = "Request aborted";
        }
        catch (Exception e)
        {
            _error = WebTransport.Describe(e);
        }
        finally
        {
            _isDone = true;
        }
    }
}
