using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Timing;

/// <summary>One pending call of a component's own operation, placed on the game-time timeline.</summary>
internal sealed class DelayedCall
{
    public DelayedCall(Component target, string name, Action<Component> operation, double due, double interval, long sequence)
    {
        Target = target;
        Name = name;
        Operation = operation;
        Due = due;
        Interval = interval;
        Sequence = sequence;
    }

    public Component Target { get; }

    public string Name { get; }

    public Action<Component> Operation { get; }

    public double Due { get; set; }

    /// <summary>Seconds between repeats; 0 for a single call.</summary>
    public double Interval { get; }

    public long Sequence { get; set; }

    public bool Cancelled { get; set; }

    /// <summary>Set for a zero-delay call made while calls were running: it runs on the next frame.</summary>
    public bool WaitsForNextFrame { get; set; }
}
