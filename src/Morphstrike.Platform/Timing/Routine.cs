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

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    internal IEnumerator Body { get; }

    internal double DueTime { get; set; }

    internal long ResumeFrame { get; set; }

    internal IAsyncOperation? WaitingFor { get; set; }

    internal WaitKind Kind { get; set; }

    internal void Finish() => IsDone = true;

    internal enum WaitKind
    {
        Frame,
        Seconds,
        Operation,
    }
}
