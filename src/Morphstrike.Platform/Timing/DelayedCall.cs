using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Timing;

/// <summary>
/// One pending call of a component's own operation, placed on the game-time timeline. The scheduler
/// keeps the calls that have run or been dropped and fills them in again for later calls, so
/// scheduling in the middle of a fight allocates nothing; no one outside the scheduler and the
/// target component ever holds one.
/// </summary>
internal sealed class DelayedCall
{
    public Component Target { get; private set; } = null!;

    public string Name { get; private set; } = "";

    public Action<Component> Operation { get; private set; } = null!;

    public double Due { get; set; }

    /// <summary>Seconds between repeats; 0 for a single call.</summary>
    public double Interval { get; private set; }

    public long Sequence { get; set; }

    public bool Cancelled { get; set; }

    /// <summary>Set for a zero-delay call made while calls were running: it runs on the next frame.</summary>
    public bool WaitsForNextFrame { get; set; }

    /// <summary>The neighbours in the target component's chain of pending calls, while it is on it.</summary>
    internal DelayedCall? PreviousOnTarget { get; set; }

    internal DelayedCall? NextOnTarget { get; set; }

    internal bool OnTarget { get; set; }

    public void Set(Component target, string name, Action<Component> operation, double due, double interval, long sequence)
    {
        Target = target;
        Name = name;
        Operation = operation;
        Due = due;
        Interval = interval;
        Sequence = sequence;
        Cancelled = false;
        WaitsForNextFrame = false;
    }

    /// <summary>Lets go of the target and the operation, so a kept call holds nothing alive.</summary>
    public void Clear()
    {
        Target = null!;
        Name = "";
        Operation = null!;
        PreviousOnTarget = null;
        NextOnTarget = null;
        OnTarget = false;
        Cancelled = true;
    }
}
