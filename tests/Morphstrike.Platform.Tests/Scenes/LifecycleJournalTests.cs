/*
 * Pins the order of lifecycle calls across objects and components. The small components below
 * write each call they receive to one shared journal, and some also act on the scene: Spawner adds
 * a component, SelfRemover removes its object, and Toggler disables itself and comes back. A test
 * puts a new journal in place before it builds its simulation, opens a scene, steps, and reads the
 * lines. A component that does not override a call leaves no line for it, so gaps in the expected
 * list are part of the result.
 */
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

public sealed class LifecycleJournalTests
{
    /// <summary>
    /// Static because the runtime makes the components from the scene, which leaves the test no
    /// chance to hand them a journal. Tests of one class run one after another in xUnit, so
    /// replacing it at the start of each keeps runs apart.
    /// </summary>
    private static Journal journal = new();

    [Fact]
    public void The_whole_frame_order_of_a_small_scene_over_three_frames()
    {
        journal = new Journal();
        var sim = new Simulation(50);
        var rt = sim.Runtime;

        // Building the objects writes nothing, as they are not in a runtime yet. The first
        // expected line comes from opening the scene.
        var parentProto = new SceneObject("parent");
        parentProto.AddComponent<Recorder>();
        parentProto.AddComponent<Spawner>();
        var childProto = new SceneObject("child");
        childProto.SetParent(parentProto);
        childProto.AddComponent<Recorder>();
        childProto.AddComponent<SelfRemover>();
        var toggled = new SceneObject("toggled");
        toggled.AddComponent<Toggler>();
        rt.Scenes.AddToBuild(new SceneDefinition("journal", new[] { parentProto, toggled }));
        rt.Scenes.Open(0);

        // One frame at 50 fps is exactly one physics step.
        sim.Step(3);

        var expected = new[]
        {
            // Load: every created step first, in document order, then the enabled steps. A component
            // added to an active object inside a created step runs its own steps at once.
            "parent.Recorder.OnCreated", "parent.Spawner.OnCreated", "parent.Added.OnCreated", "parent.Added.OnEnabled",
            "child.Recorder.OnCreated", "child.SelfRemover.OnCreated", "toggled.Toggler.OnCreated",
            "parent.Recorder.OnEnabled", "child.Recorder.OnEnabled", "child.SelfRemover.OnEnabled", "toggled.Toggler.OnEnabled",

            // Frame 1.
            // First-frame steps run in the order the components were enabled.
            "parent.Added.OnFirstFrame", "parent.Recorder.OnFirstFrame", "parent.Spawner.OnFirstFrame", "child.Recorder.OnFirstFrame", "child.SelfRemover.OnFirstFrame", "toggled.Toggler.OnFirstFrame",
            "parent.Recorder.OnPhysicsStep", "child.Recorder.OnPhysicsStep",
            "parent.Added.OnFrame", "parent.Recorder.OnFrame", "child.Recorder.OnFrame", "child.SelfRemover.OnFrame", "toggled.Toggler.OnFrame", "toggled.Toggler.OnDisabled",
            "parent.Recorder.Scheduled",
            "parent.Recorder.OnAfterFrame", "child.Recorder.OnAfterFrame",
            "child.Recorder.OnDisabled", "child.SelfRemover.OnDisabled", "child.Recorder.OnRemoved", "child.SelfRemover.OnRemoved",

            // Frame 2: the removed child is gone; the disabled component is enabled again from a delayed call.
            "parent.Recorder.OnPhysicsStep",
            "parent.Added.OnFrame", "parent.Recorder.OnFrame",
            "toggled.Toggler.OnEnabled", "parent.Recorder.OnAfterFrame",

            // Frame 3: it rejoined at the end of the frame list.
            "parent.Recorder.OnPhysicsStep",
            "parent.Added.OnFrame", "parent.Recorder.OnFrame", "toggled.Toggler.OnFrame",
            "parent.Recorder.OnAfterFrame",
        };
        // Joined into one text, so a missing, extra or swapped line fails the comparison.
        Assert.Equal(string.Join("\n", expected), string.Join("\n", journal.Lines));
    }

    [Fact]
    public void Created_steps_of_a_loaded_scene_all_run_before_any_first_frame_step()
    {
        journal = new Journal();
        var sim = new Simulation();
        var a = new SceneObject("a");
        a.AddComponent<Recorder>();
        var b = new SceneObject("b");
        b.AddComponent<Recorder>();
        sim.Runtime.Scenes.AddToBuild(new SceneDefinition("s", new[] { a, b }));
        sim.Runtime.Scenes.Open(0);
        sim.Step();
        // With two objects the lines start a created, b created, a enabled, b enabled, a first
        // frame. The last created step is then at 1 and the earliest first-frame step at 4.
        // Running a through to its first frame before creating b would turn that round.
        var lastCreated = journal.Lines.FindLastIndex(l => l.EndsWith("OnCreated", StringComparison.Ordinal));
        var firstStart = journal.Lines.FindIndex(l => l.EndsWith("OnFirstFrame", StringComparison.Ordinal));
        Assert.True(lastCreated < firstStart);
    }

    public sealed class Recorder : Component
    {
        protected internal override void OnCreated() => journal.Add(this, nameof(OnCreated));

        protected internal override void OnEnabled() => journal.Add(this, nameof(OnEnabled));

        protected internal override void OnDisabled() => journal.Add(this, nameof(OnDisabled));

        protected internal override void OnFirstFrame()
        {
            journal.Add(this, nameof(OnFirstFrame));
            // Only the parent schedules, which keeps a single Scheduled line in the journal. With
            // a delay of 0 it fires in the same frame, after the frame calls and before the
            // after-frame calls.
            if (SceneObject.Name == "parent")
            {
                Schedule(nameof(Scheduled), 0);
            }
        }

        protected internal override void OnPhysicsStep() => journal.Add(this, nameof(OnPhysicsStep));

        protected internal override void OnFrame() => journal.Add(this, nameof(OnFrame));

        protected internal override void OnAfterFrame() => journal.Add(this, nameof(OnAfterFrame));

        protected internal override void OnRemoved() => journal.Add(this, nameof(OnRemoved));

        /// <summary>
        /// Neither scene in these tests has a collider, so this line does not occur in their
        /// journals.
        /// </summary>
        protected internal override void OnTriggerEntered(Collider other) => journal.Add(this, nameof(OnTriggerEntered));

        /// <summary>
        /// Called by name through Schedule, so it is in use although no code calls it directly.
        /// </summary>
        private void Scheduled() => journal.Add(this, nameof(Scheduled));
    }

    public sealed class Spawner : Component
    {
        protected internal override void OnCreated()
        {
            journal.Add(this, nameof(OnCreated));
            // The parent is already active here, so Added is created and enabled before this call
            // returns. It is therefore enabled ahead of the parent's Recorder and leads the
            // first-frame and frame lists.
            SceneObject.AddComponent<Added>();
        }

        protected internal override void OnFirstFrame() => journal.Add(this, nameof(OnFirstFrame));
    }

    public sealed class Added : Component
    {
        protected internal override void OnCreated() => journal.Add(this, nameof(OnCreated));

        protected internal override void OnEnabled() => journal.Add(this, nameof(OnEnabled));

        protected internal override void OnFirstFrame() => journal.Add(this, nameof(OnFirstFrame));

        protected internal override void OnFrame() => journal.Add(this, nameof(OnFrame));
    }

    public sealed class SelfRemover : Component
    {
        protected internal override void OnCreated() => journal.Add(this, nameof(OnCreated));

        protected internal override void OnEnabled() => journal.Add(this, nameof(OnEnabled));

        protected internal override void OnDisabled() => journal.Add(this, nameof(OnDisabled));

        protected internal override void OnFirstFrame() => journal.Add(this, nameof(OnFirstFrame));

        protected internal override void OnFrame()
        {
            journal.Add(this, nameof(OnFrame));
            // The child is the parent's only child, so index 0 is this component's own object.
            // Removal waits for the end of the frame: the Recorder beside it still gets its
            // after-frame call, then both components are disabled, and only then are both removed.
            Runtime!.Remove(SceneObject.Parent!.GetChild(0));
        }

        protected internal override void OnRemoved() => journal.Add(this, nameof(OnRemoved));
    }

    public sealed class Toggler : Component
    {
        /// <summary>
        /// Lets the switch-off happen once. Without it the component would disable itself again in
        /// frame 3, as soon as it was back.
        /// </summary>
        private bool _done;

        protected internal override void OnCreated() => journal.Add(this, nameof(OnCreated));

        protected internal override void OnEnabled() => journal.Add(this, nameof(OnEnabled));

        protected internal override void OnDisabled() => journal.Add(this, nameof(OnDisabled));

        protected internal override void OnFirstFrame() => journal.Add(this, nameof(OnFirstFrame));

        protected internal override void OnFrame()
        {
            journal.Add(this, nameof(OnFrame));
            if (!_done)
            {
                _done = true;
                // Takes effect at once, which is why OnDisabled directly follows OnFrame in the
                // journal.
                Enabled = false;

                // Delayed calls fire on a disabled component.
                Schedule(nameof(Reenable), 0.01);
            }
        }

        /// <summary>
        /// A frame lasts 0.02 seconds, so the 0.01 delay runs out in frame 2. Delayed calls come
        /// after the frame calls, so the component misses that frame and has its next OnFrame in
        /// frame 3. OnFirstFrame is not repeated.
        /// </summary>
        private void Reenable() => Enabled = true;
    }
}
