using System.Collections;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Timing;

/// <summary>
/// Runs timed routines. A routine runs to its first wait inside the call that starts it. A seconds
/// wait stores its due time on the game clock, counted from the previous due time, and a routine
/// whose next wait also falls inside the current frame catches up at once; frame waits and zero
/// waits resume on the next frame. Routines resume in the order they were started.
/// </summary>
public sealed class RoutineRunner
{
    // A routine that never yields anything but due waits would otherwise spin forever in one frame.
    private const int MaxResumesPerFrame = 10_000;

    private readonly List<Routine> _routines = new();
    private readonly GameClock _clock;
    private readonly ILog _log;

    internal RoutineRunner(GameClock clock, ILog log)
    {
        _clock = clock;
        _log = log;
    }

    public int ActiveCount => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        return Begin(owner, routine);
    }

    /// <summary>
    /// Starts a run of reusable steps: a run still going is stopped, the steps go back to their first,
    /// and the handle of the last run serves this one unless the resume pass still lists it.
    /// </summary>
    internal Routine Start(Component owner, RoutineSteps steps)
    {
        if (steps.Run is { IsDone: false } running)
        {
            Stop(running);
        }

        steps.Reset();
        Routine routine;
        if (steps.Run is { Listed: false } kept)
        {
            kept.Restart(owner);
            routine = kept;
        }
        else
        {
            routine = new Routine(owner, steps);
        }

        steps.Run = routine;
        return Begin(owner, routine);
    }

    private Routine Begin(Component owner, Routine routine)
    {
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _log.Error($"routine of {owner.GetType().Name} not started: '{owner.SceneObject.Name}' is not active");
            routine.Finish();
            return routine;
        }

        owner.TrackRoutine(routine);
        _routines.Add(routine);
        routine.Listed = true;
        Advance(routine, _clock.TimelineNow);
        return routine;
    }

    internal static void Stop(Routine routine)
    {
        if (!routine.IsDone)
        {
            routine.Finish();
            routine.Owner.UntrackRoutine(routine);
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void ResumeDue()
    {
        var now = _clock.Time;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsDone)
            {
                continue;
            }

            switch (routine.Kind)
            {
                case Routine.WaitKind.Frame when routine.ResumeFrame <= _clock.FrameCount:
                    Advance(routine, now);
                    break;
                case Routine.WaitKind.Seconds when routine.DueTime <= now + 1e-9:
                    Advance(routine, routine.DueTime);
                    break;
                case Routine.WaitKind.Operation when routine.WaitingFor!.IsDone:
                    Advance(routine, now);
                    break;
            }
        }

        _clock.TimelineNow = now;
        _routines.RemoveAll(static r =>
        {
            if (!r.IsDone)
            {
                return false;
            }

            r.Listed = false;
            return true;
        });
    }

    private void Advance(Routine routine, double resumeAt)
    {
        var previous = _clock.TimelineNow;
        try
        {
            for (var guard = 0; guard < MaxResumesPerFrame; guard++)
            {
                _clock.TimelineNow = resumeAt;
                bool more;
                try
                {
                    more = routine.Body.MoveNext();
                }
                catch (Exception e)
                {
                    _log.Error($"routine of {routine.Owner.GetType().Name} on '{routine.Owner.SceneObject.Name}' failed: {e}");
                    more = false;
                }

                if (!more || routine.IsDone)
                {
                    Stop(routine);
                    return;
                }

                switch (routine.Body.Current)
                {
                    case null:
                        WaitFrame(routine);
                        return;
                    case Wait { IsFrame: true }:
                        WaitFrame(routine);
                        return;
                    case Wait wait:
                        routine.Kind = Routine.WaitKind.Seconds;
                        routine.DueTime = resumeAt + wait.Duration;
                        if (routine.DueTime > _clock.Time + 1e-9)
                        {
                            return;
                        }

                        // Due within this frame already: keep the timeline exact and go on.
                        resumeAt = routine.DueTime;
                        continue;
                    case IAsyncOperation op:
                        routine.Kind = Routine.WaitKind.Operation;
                        routine.WaitingFor = op;
                        return;
                    case RoutineSteps steps:
                        routine.Kind = Routine.WaitKind.Operation;
                        routine.WaitingFor = Start(routine.Owner, steps);
                        return;
                    case IEnumerator nested:
                        routine.Kind = Routine.WaitKind.Operation;
                        routine.WaitingFor = Start(routine.Owner, nested);
                        return;
                    default:
                        _log.Error($"routine of {routine.Owner.GetType().Name} yielded {routine.Body.Current.GetType().Name}, which is not a wait; waiting one frame");
                        WaitFrame(routine);
                        return;
                }
            }

            _log.Error($"routine of {routine.Owner.GetType().Name} kept resuming within one frame; stopped");
            Stop(routine);
        }
        finally
        {
            _clock.TimelineNow = previous;
        }
    }

    private void WaitFrame(Routine routine)
    {
        routine.Kind = Routine.WaitKind.Frame;
        routine.ResumeFrame = _clock.FrameCount + 1;
    }
}
