using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Timing;

/// <summary>
/// Delayed calls by name on an absolute game-time timeline. Each call carries its due time and a
/// sequence number; calls due this frame run in (due time, sequence) order. A repeating call is
/// rescheduled from its due time, never from "now", and catches up within a long frame so every
/// repetition runs once. A call scheduled with delay 0 while calls are running runs next frame.
/// Calls ignore the enabled and active state of their component and end only with its object.
/// </summary>
public sealed class Scheduler
{
    /// <summary>Calls pending at once in a busy fight with room to spare, so neither the queue nor the kept calls grow in one.</summary>
    private const int UsualCalls = 256;

    private readonly CallQueue _queue = new(UsualCalls);
    private readonly GameClock _clock;
    private readonly ILog _log;
    private long _sequence;
    private bool _running;
    private readonly List<DelayedCall> _deferred = new();
    private readonly Stack<DelayedCall> _idle = new(UsualCalls);

    internal Scheduler(GameClock clock, ILog log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Pending calls, cancelled ones excluded.</summary>
    public int PendingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _queue.Count; i++)
            {
                if (!_queue[i].Cancelled)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal void Schedule(Component target, string name, double delay, double interval)
    {
        var operation = ComponentTypeInfo.Of(target.GetType()).FindOwnOperation(name);
        if (operation is null)
        {
            _log.Error($"{target.GetType().Name} on '{target.SceneObject.Name}' has no operation named '{name}' to call later");
            return;
        }

        if (target.SceneObject.IsRemoved)
        {
            return;
        }

        delay = double.IsFinite(delay) ? Math.Max(0, delay) : 0;
        interval = interval > 0 ? Math.Max(interval, 0.001) : 0;
        var call = _idle.TryPop(out var kept) ? kept : new DelayedCall();
        call.Set(target, name, operation, _clock.TimelineNow + delay, interval, ++_sequence);
        call.WaitsForNextFrame = _running && delay == 0;
        target.TrackCall(call);
        _queue.Enqueue(call, call.Due, call.Sequence);
    }

    /// <summary>Runs every call due by the current game time.</summary>
    internal void RunDue()
    {
        var now = _clock.Time;
        _running = true;
        try
        {
            while (_queue.TryPeek(out var call, out var due) && due <= now + 1e-9)
            {
                _queue.Dequeue();
                if (call.Cancelled || call.Target.SceneObject.IsRemoved)
                {
                    call.Target.UntrackCall(call);
                    Keep(call);
                    continue;
                }

                if (call.WaitsForNextFrame)
                {
                    _deferred.Add(call);
                    continue;
                }

                _clock.TimelineNow = call.Due;
                var repeats = call.Interval > 0;
                if (repeats)
                {
                    call.Due += call.Interval;
                    call.Sequence = ++_sequence;
                    _queue.Enqueue(call, call.Due, call.Sequence);
                }
                else
                {
                    call.Target.UntrackCall(call);
                }

                try
                {
                    call.Operation(call.Target);
                }
                catch (Exception e)
                {
                    _log.Error($"{call.Target.GetType().Name}.{call.Name} on '{call.Target.SceneObject.Name}' failed: {e}");
                }

                if (!repeats)
                {
                    Keep(call);
                }
            }
        }
        finally
        {
            _clock.TimelineNow = _clock.Time;
            _running = false;
            foreach (var call in _deferred)
            {
                call.WaitsForNextFrame = false;
                _queue.Enqueue(call, call.Due, call.Sequence);
            }

            _deferred.Clear();
        }
    }

    /// <summary>Takes back a call that has left the queue for good, for a later call to fill in.</summary>
    private void Keep(DelayedCall call)
    {
        call.Clear();
        _idle.Push(call);
    }
}
