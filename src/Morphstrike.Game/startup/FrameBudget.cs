using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Startup;

/// <summary>
/// Work units a component may spend in one frame (lines read, entries made, files checked), so a
/// catalogue of any length spreads over frames instead of stalling one. It keeps the most spent in
/// any frame, which is what the frame-time promise rests on.
/// </summary>
public sealed class FrameBudget
{
    private long _frame = -1;

    public FrameBudget(int perFrame)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perFrame, 1);
        PerFrame = perFrame;
    }

    public int PerFrame { get; }

    /// <summary>Units spent in the current frame.</summary>
    public int Spent { get; private set; }

    /// <summary>The most units spent in any one frame so far.</summary>
    public int MostInOneFrame { get; private set; }

    /// <summary>Spends <paramref name="units"/> of the frame <paramref name="runtime"/> is in; false (spending nothing) when they no longer fit.</summary>
    public bool TrySpend(Runtime runtime, int units = 1)
    {
        var frame = runtime.Clock.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            Spent = 0;
        }

        if (Spent + units > PerFrame)
        {
            return false;
        }

        Spent += units;
        MostInOneFrame = Math.Max(MostInOneFrame, Spent);
        return true;
    }
}
