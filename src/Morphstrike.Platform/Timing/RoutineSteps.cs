using System.Collections;

namespace Morphstrike.Platform.Timing;

/// <summary>
/// A routine's steps written out as a class of its own, made once and run again and again (a kick's
/// wait-then-strike), where a fresh iterator and handle per run would allocate in the middle of a
/// fight. One run at a time: each start begins again from the first step, stopping a run that is
/// still going, and every run of the same steps answers to the same <see cref="Routine"/> handle,
/// which reads as done between runs and as running during one.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>What the step that just ran waits for: null for a frame, a <see cref="Wait"/>, an operation.</summary>
    public object? Current { get; protected set; }

    /// <summary>The handle of the current run, or of the last one; kept for the next run.</summary>
    internal Routine? Run { get; set; }

    /// <summary>Runs the next step; false once the steps are over.</summary>
    public abstract bool MoveNext();

    /// <summary>Back to before the first step, for the next run.</summary>
    public void Reset()
    {
        Current = null;
        Restart();
    }

    /// <summary>Puts the steps' own counters back to before the first step.</summary>
    protected abstract void Restart();
}
