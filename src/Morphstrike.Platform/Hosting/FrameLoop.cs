using Morphstrike.Platform.Input;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Hosting;

/// <summary>
/// Runs frames until <see cref="Rules"/> or the host stop it: the one loop of the window and the
/// headless runner, which differ only in the hooks they fill in. Each frame: <see cref="KeepRunning"/>
/// is asked, then <see cref="Input"/> runs, then the frame itself (<see cref="Runtime.Frame"/> unless a
/// step is given), then <see cref="Draw"/>, then <see cref="AfterFrame"/>, then the rules are checked.
/// A failed script step has already logged its error; the loop only ends the run. A player's
/// <see cref="QuitRequest"/> ends it after the rules, as a closed window does.
/// </summary>
public sealed class FrameLoop
{
    private readonly Runtime _runtime;
    private readonly Action _step;

    /// <param name="runtime">The runtime whose frame count the rules read.</param>
    /// <param name="step">Runs one frame; the headless runner advances its exact clock here.</param>
    public FrameLoop(Runtime runtime, Action? step = null)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _step = step ?? runtime.Frame;
    }

    public LoopRules Rules { get; init; } = new();

    public InputScript? Script { get; init; }

    /// <summary>Asked before every frame; false ends the run (the window was closed).</summary>
    public Func<bool> KeepRunning { get; init; } = static () => true;

    /// <summary>Before the frame: devices are sampled here.</summary>
    public Action? Input { get; init; }

    /// <summary>After the frame: the picture is drawn here, and a due screenshot saved.</summary>
    public Action? Draw { get; init; }

    /// <summary>After drawing, before the rules: work that must be done between two frames.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>Frames run so far.</summary>
    public long Frame => _runtime.Clock.FrameCount;

    public RunEnd Run()
    {
        if (Rules.LimitReached(Frame))
        {
            return RunEnd.FrameLimit;
        }

        while (KeepRunning())
        {
            Input?.Invoke();
            _step();
            Draw?.Invoke();
            AfterFrame?.Invoke();
            if (Rules.After(Frame, ScriptState.Of(Script)) is { } end)
            {
                return end;
            }

            if (_runtime.Services.Get<QuitRequest>() is { Requested: true })
            {
                return RunEnd.PlayerQuit;
            }
        }

        return RunEnd.HostClosed;
    }
}
