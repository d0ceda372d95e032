namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Watches where a frame spends its time: the runtime calls <see cref="Enter"/> before each engine
/// system's part of a phase and before each component's per-step, per-frame and after-frame call,
/// and <see cref="Leave"/> after it. Calls do not nest. Profilers and benches set one on
/// <see cref="Runtime.Probe"/>; without one the frame pays a null check per call.
/// </summary>
public interface IFrameProbe
{
    /// <summary>A part of the frame starts: <paramref name="part"/> is the system, component or engine service doing it, or a string naming the runtime's own work (removals, first frames).</summary>
    void Enter(FramePhase phase, object part);

    /// <summary>The part entered last is done.</summary>
    void Leave();
}
