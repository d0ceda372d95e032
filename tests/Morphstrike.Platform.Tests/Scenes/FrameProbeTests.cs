/*
 * Checks what a frame probe is told and that its presence changes nothing. The test system and
 * components raise one shared counter whenever the runtime calls them. Recorder reads that counter
 * on entering and leaving a part, so the difference tells how many calls happened inside it. The
 * first test compares the parts with a fixed list, the second compares call totals of a probed and
 * a bare frame.
 */
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Tests.Scenes;

/// <summary>
/// A probe on the runtime is told of every part of the frame in the frame's own order: each
/// system's part of each phase and each component's per-step, per-frame and after-frame call, every
/// part left before the next is entered.
/// </summary>
public sealed class FrameProbeTests
{
    [Fact]
    public void The_probe_sees_each_system_phase_and_component_call_once_in_frame_order()
    {
        // 50 frames a second: one fixed step in every frame.
        var sim = new Simulation(framesPerSecond: 50);
        var system = new EverySystemPhase();
        sim.Runtime.AddSystem(system);
        var host = sim.Runtime.CreateObject("host");
        host.AddComponent<AllCalls>();
        host.AddComponent<FrameOnly>();
        // One frame passes before the probe is set, so first-frame work is over and the recorded
        // frame is an ordinary one.
        sim.Step();
        var probe = new Recorder();
        sim.Runtime.Probe = probe;

        sim.Step();

        Assert.Empty(probe.Faults);
        // The runtime reports parts of its own as well; only those of the three test types have a
        // fixed place in the list below.
        var mine = probe.Parts.Where(p => p.Name is nameof(EverySystemPhase) or nameof(AllCalls) or nameof(FrameOnly)).ToList();
        // The system stands twice under Physics, once for PhysicsStep and once for AfterPhysics.
        // FrameOnly appears once because it overrides only the frame call.
        var expected = new (FramePhase, string)[]
        {
            (FramePhase.Input, nameof(EverySystemPhase)),
            (FramePhase.Physics, nameof(AllCalls)),
            (FramePhase.Physics, nameof(EverySystemPhase)),
            (FramePhase.Physics, nameof(EverySystemPhase)),
            (FramePhase.Frame, nameof(AllCalls)),
            (FramePhase.Frame, nameof(FrameOnly)),
            (FramePhase.Navigation, nameof(EverySystemPhase)),
            (FramePhase.Animation, nameof(EverySystemPhase)),
            (FramePhase.AfterFrame, nameof(AllCalls)),
            (FramePhase.EndOfFrame, nameof(EverySystemPhase)),
        };
        Assert.Equal(expected, mine.Select(p => (p.Phase, p.Name)));

        // What each system and component did happened inside its own part.
        Assert.Equal(expected.Length, mine.Count(p => p.Calls == 1));
        // This part is announced by a plain string and not by an object, so its name is the string
        // itself.
        Assert.Contains(probe.Parts, p => p is { Phase: FramePhase.EndOfFrame, Name: "removals" });
        Assert.Contains(probe.Parts, p => p is { Phase: FramePhase.Timeline, Name: nameof(Scheduler) });
    }

    [Fact]
    public void A_frame_makes_the_same_calls_with_and_without_a_probe()
    {
        var sim = new Simulation(framesPerSecond: 50);
        var system = new EverySystemPhase();
        sim.Runtime.AddSystem(system);
        var calls = sim.Runtime.CreateObject("host").AddComponent<AllCalls>();
        sim.Step();

        (int System, int Component) Frame()
        {
            // Calls are running totals, so a frame's share is the total after the step minus the
            // total before it.
            var before = (system.Calls, calls.Calls);
            sim.Step();
            return (system.Calls - before.Item1, calls.Calls - before.Item2);
        }

        sim.Runtime.Probe = new Recorder();
        var probed = Frame();
        sim.Runtime.Probe = null;
        var bare = Frame();

        // Six is one call for each method of the system, three one for each override of AllCalls.
        // This holds because 50 frames a second give exactly one physics step per frame.
        Assert.Equal((6, 3), probed);
        Assert.Equal(probed, bare);
    }

    /// <summary>
    /// Shared by all the nested types, hence static. It is never set back, so only differences
    /// between two readings mean anything.
    /// </summary>
    private static int _counter;

    private sealed class Recorder : IFrameProbe
    {
        /// <summary>
        /// Index in Parts of the part now open, or -1 between parts.
        /// </summary>
        private int _open = -1;
        private int _countAtEnter;

        public List<(FramePhase Phase, string Name, int Calls)> Parts { get; } = new();

        public List<string> Faults { get; } = new();

        public void Enter(FramePhase phase, object part)
        {
            // A nested enter is noted as a fault and recording goes on with the new part, so the
            // test sees the problem as text and not as an exception inside the frame.
            if (_open >= 0)
            {
                Faults.Add($"entered {part} inside {Parts[_open].Name}");
            }

            // A string part gives its own text as the name, any other its type name. The call
            // count stays 0 until the part is left.
            Parts.Add((phase, part as string ?? part.GetType().Name, 0));
            _open = Parts.Count - 1;
            _countAtEnter = _counter;
        }

        public void Leave()
        {
            if (_open < 0)
            {
                Faults.Add("left a part that was never entered");
                return;
            }

            // Tuples are values, so the entry is replaced whole. If the counter stood at 12 on
            // entering and 13 on leaving, the part made 1 call.
            Parts[_open] = Parts[_open] with { Calls = _counter - _countAtEnter };
            _open = -1;
        }
    }

    private sealed class EverySystemPhase : IRuntimeSystem
    {
        public int Calls { get; private set; }

        public void SampleInput() => Count();

        public void PhysicsStep(float stepSeconds) => Count();

        public void AfterPhysics(float stepFraction) => Count();

        public void Navigate(float deltaSeconds) => Count();

        public void Animate(float deltaSeconds) => Count();

        public void EndFrame() => Count();

        private void Count()
        {
            // Both counts are needed: Calls for this system's own total, the shared counter for
            // what the probe measures.
            Calls++;
            _counter++;
        }
    }

    private sealed class AllCalls : Component
    {
        public int Calls { get; private set; }

        protected internal override void OnPhysicsStep() => Count();

        protected internal override void OnFrame() => Count();

        protected internal override void OnAfterFrame() => Count();

        private void Count()
        {
            Calls++;
            _counter++;
        }
    }

    private sealed class FrameOnly : Component
    {
        protected internal override void OnFrame() => _counter++;
    }
}
