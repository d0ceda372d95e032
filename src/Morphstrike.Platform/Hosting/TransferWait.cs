using System.Globalization;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Hosting;

/// <summary>
/// How long a headless run waits, between two frames, for the web transfers under way. Waiting lets a
/// transfer complete on a defined frame, so runs repeat exactly; but a transfer that trickles or never
/// ends would stall every frame, so each wait is bounded. When a wait runs out the run reports it and
/// stops waiting for transfers until none is under way again: from then on its frames cost no more
/// wall time than a window's, which never waits.
/// </summary>
public sealed class TransferWait
{
    /// <summary>The longest wait between two frames; a whole local or loopback pack arrives well within it.</summary>
    public static readonly TimeSpan DefaultBound = TimeSpan.FromSeconds(5);

    private readonly Func<TimeSpan, bool> _waitUntilIdle;
    private readonly ILog _log;
    private bool _waitingOff;

    /// <param name="waitUntilIdle">Blocks until no transfer is under way or the time given has passed; true when none is.</param>
    /// <param name="log">Where a wait that ran out is reported.</param>
    /// <param name="bound">The longest wait; <see cref="DefaultBound"/> unless given.</param>
    public TransferWait(Func<TimeSpan, bool> waitUntilIdle, ILog log, TimeSpan? bound = null)
    {
        ArgumentNullException.ThrowIfNull(waitUntilIdle);
        ArgumentNullException.ThrowIfNull(log);
        _waitUntilIdle = waitUntilIdle;
        _log = log;
        Bound = bound ?? DefaultBound;
    }

    public TimeSpan Bound { get; }

    /// <summary>How many times a wait ran out during the run.</summary>
    public int Outrun { get; private set; }

    /// <summary>Called between two frames.</summary>
    public void AfterFrame()
    {
        if (_waitingOff)
        {
            // Only a look: the slow transfer goes on in the background, as it would in a window.
            if (_waitUntilIdle(TimeSpan.Zero))
            {
                _waitingOff = false;
            }

            return;
        }

        if (!_waitUntilIdle(Bound))
        {
            _waitingOff = true;
            Outrun++;
            _log.Error(string.Create(CultureInfo.InvariantCulture, $"A web transfer is still running after {Bound.TotalSeconds:0.#} s; the run goes on without waiting for it, so it may not repeat exactly"));
        }
    }
}
