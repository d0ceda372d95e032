using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

/// <summary>
/// Systems are made on first use: a click that shows the first particle emitter of a scene creates
/// the particle system while the input phase is still walking the systems.
/// </summary>
public sealed class SystemsJoiningMidFrameTests
{
    [Fact]
    public void A_system_created_during_the_input_phase_joins_the_same_frames_later_phases()
    {
        var sim = new Simulation();
        var phases = new List<string>();
        var late = new Recorder("late", phases, null);
        sim.Runtime.AddSystem(new Recorder("early", phases, () => sim.Runtime.AddSystem(late)));

        sim.Step();

        Assert.Equal(new[] { "early input", "late input", "early end", "late end" }, phases);
    }

    private sealed class Recorder(string name, List<string> phases, Action? onInput) : IRuntimeSystem
    {
        private Action? _onInput = onInput;

        public void SampleInput()
        {
            phases.Add(name + " input");
            _onInput?.Invoke();
            _onInput = null;
        }

        public void EndFrame() => phases.Add(name + " end");
    }
}
