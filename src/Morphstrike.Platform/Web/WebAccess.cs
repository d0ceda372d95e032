using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Web;

/// <summary>
/// Entry point for everything that fetches by address: http, https and local file addresses. One
/// instance per runtime shares its connection pool and timeouts between all requests.
/// </summary>
public sealed class WebAccess : IDisposable
{
    private readonly WebTransport _transport;
    private readonly ILog _log;

    /// <param name="log">Where transfers report.</param>
    /// <param name="timeouts">Connect and idle limits and the body cap; <see cref="WebTimeouts.Default"/> unless given.</param>
    /// <param name="time">The clock of the idle limits: the system's unless given (tests pass one they move by hand).</param>
    public WebAccess(ILog log, WebTimeouts? timeouts = null, TimeProvider? time = null)
    {
        _log = log;
        _transport = new WebTransport(timeouts ?? WebTimeouts.Default, time ?? TimeProvider.System);
    }

    public WebTimeouts Timeouts => _transport.Timeouts;

    /// <summary>
    /// The frame counter of the runtime that polls the requests, set by hosts whose runs must repeat
    /// exactly. A GET started on a frame is then never seen done before the next frame, whether the
    /// machine finished it in that instant or not. Left unset, a request is done as soon as it is.
    /// </summary>
    public Func<long>? FrameSource { get; set; }

    /// <summary>Starts a GET in the background; poll the request or wait on it from a routine.</summary>
    public WebGetRequest Get(string address) => new(_transport, address, FrameSource);

    /// <summary>Starts a HEAD in the background.</summary>
    public WebHeadRequest Head(string address) => new(_transport, address);

    /// <summary>
    /// Sends a HEAD and blocks until the answer (or a timeout). Meant for the size check that stalls
    /// the frame on purpose; everything else should poll.
    /// </summary>
    public WebHeadRequest SendHead(string address)
    {
        var request = new WebHeadRequest(_transport, address);
        request.Wait();
        return request;
    }

    /// <summary>A download to a file whose events arrive on a worker thread.</summary>
    public FileDownload CreateDownload() => new(_transport, _log);

    /// <summary>Transfers under way, counted until their completion handlers have run.</summary>
    public int InFlight => _transport.InFlight;

    /// <summary>
    /// Blocks until no transfer is under way, or the timeout passes. The headless runner calls it
    /// between frames, so a transfer always completes on a defined frame and runs repeat exactly.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (_transport.InFlight > 0)
        {
            if (Environment.TickCount64 > deadline)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose() => _transport.Dispose();
}
