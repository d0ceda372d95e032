namespace Morphstrike.Platform.Tests.Web;

/// <summary>
/// A clock for the web layer's connect and idle limits that moves only when the test moves it: no limit
/// runs out because the machine is slow, and a server that stalls on purpose times out the moment the
/// test lets the time run out. Timers fire on the thread that moves the clock.
/// </summary>
internal sealed class ManualTime : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<ManualTimer> _timers = new();
    private TimeSpan _now;

    public TimeSpan Now
    {
        get
        {
            lock (_gate)
            {
                return _now;
            }
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Now.Ticks;

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch + Now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        lock (_gate)
        {
            _timers.Add(timer);
        }

        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>True when no armed limit runs out within <paramref name="span"/> from now.</summary>
    public bool NoneDueWithin(TimeSpan span)
    {
        lock (_gate)
        {
            return _timers.TrueForAll(t => t.Due is not { } due || due > _now + span);
        }
    }

    /// <summary>Moves the clock on and fires every timer whose time has come.</summary>
    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (_gate)
        {
            _now += by;
            due = _timers.FindAll(t => t.Due <= _now);
            foreach (var timer in due)
            {
                timer.Due = timer.Period > TimeSpan.Zero && timer.Period != Timeout.InfiniteTimeSpan ? timer.Due + timer.Period : null;
            }
        }

        foreach (var timer in due)
        {
            timer.Fire();
        }
    }

    /// <summary>Jumps to the nearest armed limit, if any, and fires it: time runs out for a stalled transfer.</summary>
    public void RunOutNextLimit()
    {
        TimeSpan? next;
        lock (_gate)
        {
            next = _timers.Where(t => t.Due is not null).Select(t => t.Due).Min();
        }

        if (next is { } at)
        {
            Advance(at > Now ? at - Now : TimeSpan.Zero);
        }
    }

    private sealed class ManualTimer(ManualTime clock, TimerCallback callback, object? state) : ITimer
    {
        public TimeSpan? Due { get; set; }

        public TimeSpan Period { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._gate)
            {
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock._now + dueTime;
                Period = period;
            }

            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (clock._gate)
            {
                clock._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
