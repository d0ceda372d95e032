using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Web;

/// <summary>
/// Downloads one address into a file in the background. Both events are raised on the transfer's
/// worker thread, never on the frame loop: handlers should only store plain values for the frame
/// update to pick up. The body goes to a temporary file that replaces the destination only when the
/// whole body has arrived, so a failed transfer never leaves a half-written file under the real name.
/// </summary>
public sealed class FileDownload : IDisposable
{
    private readonly WebTransport _transport;
    private readonly ILog _log;
    private readonly CancellationTokenSource _cancel = new();
    private int _started;
    private volatile bool _disposed;

    internal FileDownload(WebTransport transport, ILog log)
    {
        _transport = transport;
        _log = log;
    }

    /// <summary>Whole percentage 0..100, raised each time it changes; not raised while the length is unknown.</summary>
    public event Action<int>? ProgressChanged;

    /// <summary>Raised once, when the transfer has ended in any way.</summary>
    public event Action<DownloadCompletion>? Completed;

    /// <summary>Starts the transfer and returns at once. A download object runs one transfer only.</summary>
    public void Start(string address, string destinationPath)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            throw new InvalidOperationException("This download has already been started");
        }

        _ = _transport.Run(() => RunAsync(address, destinationPath));
    }

    /// <summary>Stops a running transfer; it then completes as cancelled.</summary>
    public void Cancel() => _cancel.Cancel();

    /// <summary>Releases the download; safe to call from inside the completion handler.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _cancel.Cancel();
    }

    private async Task RunAsync(string address, string destinationPath)
    {
        string temporary = destinationPath + "." + Guid.NewGuid().ToString("N") + ".part";
        int lastPercent = -1;
        DownloadCompletion outcome;
        try
        {
            var uri = WebTransport.ParseAddress(address);
            using (var head = await _transport.OpenAsync(uri, headOnly: false, _cancel.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 64 * 1024, useAsync: true))
            {
                long? length = head.ContentLength;
                await _transport.CopyBodyAsync(head, file, received =>
                {
                    if (length > 0)
                    {
                        Report((int)(received * 100 / length.Value), ref lastPercent);
                    }
                }, _cancel.Token).ConfigureAwait(false);
                await file.FlushAsync(_cancel.Token).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, destinationPath, overwrite: true);
            Report(100, ref lastPercent);
            outcome = new DownloadCompletion(null, false);
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            outcome = new DownloadCompletion(null, true);
        }
        catch (Exception e)
        {
            outcome = new DownloadCompletion(WebTransport.Describe(e), false);
        }

        if (!outcome.Succeeded)
        {
            TryDelete(temporary);
        }

        try
        {
            Completed?.Invoke(outcome);
        }
        catch (Exception e)
        {
            _log.Error("Download completion handler failed: " + e.Message);
        }
    }

    private void Report(int percent, ref int lastPercent)
    {
        if (percent == lastPercent)
        {
            return;
        }

        lastPercent = percent;
        try
        {
            ProgressChanged?.Invoke(percent);
        }
        catch (Exception e)
        {
            _log.Error("Download progress handler failed: " + e.Message);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("Could not remove the partial download " + path + ": " + e.Message);
        }
    }
}
