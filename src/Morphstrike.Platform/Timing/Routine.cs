using System.Collections;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Timing;

/// <summary>
/// A timed routine owned by a component. It ends when it finishes, when it is stopped, or when its
/// object is hidden or removed; a routine can itself be waited for.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; private set; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    internal IEnumerator Body { get; }

    /// <summary>Whether the runner's list still holds it (a finished routine leaves at the end of the resume pass).</summary>
    internal bool Listed { get; set; }

    internal double DueTime { get; set; }

    internal long ResumeFrame { get; set; }

    internal IAsyncOperation? WaitingFor { get; set; }

    internal WaitKind Kind { get; set; }

    internal void Finish() => IsDone = true;

    /// <summary>Makes a finished run's handle the handle of a new run of the same steps.</summary>
    internal void Restart(Component owner)
    {
        Owner = owner;
        IsDone = false;
        DueTime = 0;
        ResumeFrame = 0;
        WaitingFor = null;
        Kind = WaitKind.Frame;
    }

    internal enum WaitKind
    {
        Frame,
        Seconds,
        Operation,
    }
}
