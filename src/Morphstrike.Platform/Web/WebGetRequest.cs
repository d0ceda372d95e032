using System.Text;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Web;

/// <summary>
/// A GET that runs in the background while the frame loop polls it. Everything a poller reads is
/// published before <see cref="IsDone"/> turns true, so once it is done the result is complete.
/// </summary>
public sealed class WebGetRequest : IAsyncOperation, IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _isDone;
    private volatile float _progress;
    private volatile string? _error;
    private volatile byte[]? _bytes;
    private readonly Func<long>? _frame;
    private readonly long _startFrame;

    internal WebGetRequest(WebTransport transport, string address, Func<long>? frame = null)
    {
        Address = address;
        _frame = frame;
        _startFrame = frame?.Invoke() ?? 0;
        _ = transport.Run(() => RunAsync(transport));
    }

    public string Address { get; }

    /// <summary>
    /// True once the request has finished, whether it succeeded or failed. With a frame source, a
    /// finished request reads as done only from the frame after the one that started it, so a transfer
    /// that finishes within its first frame is seen on the same frame as one that takes a little longer.
    /// </summary>
    public bool IsDone => _isDone && (_frame is null || _frame() > _startFrame);

    /// <summary>Share of the body received, 0..1; stays 0 until the end when the length is not announced.</summary>
    public float Progress => _progress;

    /// <summary>Why the request failed, or null while running and after success.</summary>
    public string? Error => _error;

    public bool HasFailed => IsDone && _error is not null;

    /// <summary>The complete body after success; null otherwise.</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The body as UTF-8 text (a leading byte order mark is dropped); null unless it succeeded.</summary>
    public string? Text
    {
        get
        {
            var bytes = _bytes;
            if (bytes is null)
            {
                return null;
            }

            var span = bytes.AsSpan();
            return Encoding.UTF8.GetString(span.StartsWith(Encoding.UTF8.Preamble) ? span[Encoding.UTF8.Preamble.Length..] : span);
        }
    }

    /// <summary>Abandons the request; a request still running finishes as failed.</summary>
    public void Dispose()
    {
        if (!_isDone)
        {
            _cancel.Cancel();
        }
    }

    private async Task RunAsync(WebTransport transport)
    {
        try
        {
            var uri = WebTransport.ParseAddress(Address);
            using var head = await transport.OpenAsync(uri, headOnly: false, _cancel.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            long? length = head.ContentLength;
            await transport.CopyBodyAsync(head, body, received =>
            {
                if (length > 0)
                {
                    _progress = (float)((double)received / length.Value);
                }
            }, _cancel.Token).ConfigureAwait(false);
            _bytes = body.ToArray();
            _progress = 1f;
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
