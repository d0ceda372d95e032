/*
 * Drives a headless Simulation frame by frame to check when scene objects and their components
 * start, go quiet and disappear. Each test builds a small tree, changes it, steps the simulation
 * and compares the tree's state with what the components recorded. Counter and Linker are those
 * recorders: the runtime calls their overridden steps, and the tests read the counts and flags
 * afterwards. Asserts before a step check immediate effects and asserts after it check what a
 * frame does, so moving a Step call changes what a test proves.
 */
using System.Numerics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

public sealed class ObjectLifetimeTests
{
    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame_and_the_earliest_request_wins()
    {
        var sim = new Simulation();
        var group = sim.Runtime.CreateObject("group");
        var barrel = sim.Runtime.CreateObject("barrel", group);
        var shark = sim.Runtime.CreateObject("shark", group);
        var remover = group.AddComponent<Counter>();
        // The requests are made inside a frame step, so the test can see that the tree stays whole
        // while the frame runs. The action clears itself, so later frames neither ask again nor
        // overwrite SeenDuringFrame.
        remover.OnFrameAction = () =>
        {
            // The shortest of the three delays sits in the middle: neither a first-wins rule (3 s)
            // nor a last-wins rule (2 s) would remove the barrel by the time checked below.
            sim.Runtime.Remove(barrel, 3);
            sim.Runtime.Remove(barrel, 1);
            sim.Runtime.Remove(barrel, 2);
            sim.Runtime.Remove(shark);
            remover.SeenDuringFrame = group.ChildCount;
            remover.OnFrameAction = null;
        };
        sim.Step();
        Assert.Equal(2, remover.SeenDuringFrame);
        Assert.Equal(1, group.ChildCount);
        sim.StepSeconds(0.9);
        Assert.Equal(1, group.ChildCount);
        // 0.9 and 0.2 add up to about 1.1 s, just past the 1 s request and well short of the other
        // two.
        sim.StepSeconds(0.2);
        Assert.Equal(0, group.ChildCount);
        Assert.True(barrel.IsRemoved);
        Assert.False(barrel.ActiveInHierarchy);
    }

    [Fact]
    public void A_detached_child_stops_counting_at_once_and_keeps_its_world_pose()
    {
        var sim = new Simulation();
        var car = sim.Runtime.CreateObject("car");
        car.Transform.Position = new Vector3(10, 0, 5);
        var part = sim.Runtime.CreateObject("body", car);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        // No step follows, so the checks see what Detach does by itself. The parent's (10, 0, 5)
        // plus the local (0, 1, 0) gives (10, 1, 5); a part that kept its local value would jump
        // to (0, 1, 0).
        part.Detach();
        Assert.Equal(0, car.ChildCount);
        Assert.Equal(new Vector3(10, 1, 5), part.Transform.Position);
        Assert.Contains(part, sim.Runtime.Roots);
    }

    [Fact]
    public void Hidden_children_count_and_hide_their_subtree()
    {
        var sim = new Simulation();
        var screen = sim.Runtime.CreateObject("screen");
        var button = sim.Runtime.CreateObject("button", screen);
        var counter = button.AddComponent<Counter>();
        screen.SetActive(false);
        sim.Step(3);
        Assert.Equal(1, screen.ChildCount);
        Assert.Equal(0, counter.Frames);
        // The button's own flag stays true and only the state combined with its parent turns
        // false, which is why showing the screen is enough to bring the button back.
        Assert.True(button.ActiveSelf);
        Assert.False(button.ActiveInHierarchy);
        screen.SetActive(true);
        sim.Step(2);
        Assert.Equal(2, counter.Frames);
        // Enables is 2 in all: one enabling from before the screen was hidden and one from showing
        // it again.
        Assert.Equal(1, counter.Enables - 1);
    }

    [Fact]
    public void A_component_that_starts_disabled_gets_its_first_frame_step_at_its_first_enabling()
    {
        var sim = new Simulation();
        var obj = sim.Runtime.CreateObject("cam");
        var counter = obj.AddComponent<Counter>();
        counter.Enabled = false;
        sim.Step(5);
        Assert.Equal(0, counter.Starts);
        counter.Enabled = true;
        sim.Step();
        // Both steps ran in the single frame after enabling, so the first-frame step is postponed
        // rather than lost, and it does not use up a frame of its own.
        Assert.Equal((1, 1), (counter.Starts, counter.Frames));
    }

    [Fact]
    public void Spawned_copies_remap_references_inside_the_template_and_run_their_steps()
    {
        var sim = new Simulation();
        // Made with new rather than through the runtime, so the template gets no steps itself; the
        // check that linker.Created stays false relies on this.
        var template = new SceneObject("missile");
        var flame = new SceneObject("flame");
        flame.SetParent(template);
        var linker = template.AddComponent<Linker>();
        linker.part = flame;
        var elsewhere = sim.Runtime.CreateObject("target");
        linker.outside = elsewhere;
        linker.self = template;
        var copy = sim.Runtime.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var live = copy.GetComponent<Linker>()!;
        Assert.Same(copy.GetChild(0), live.part);
        Assert.Same(elsewhere, live.outside);
        Assert.Same(copy, live.self);
        Assert.True(live.Created);
        Assert.False(linker.Created);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        sim.Step();
        Assert.True(live.Started);
    }

    [Fact]
    public void References_to_removed_objects_read_as_absent_and_calls_through_them_are_safe()
    {
        var sim = new Simulation();
        var player = sim.Runtime.CreateObject("player");
        var counter = player.AddComponent<Counter>();
        sim.Runtime.Remove(player);
        sim.Step();
        Assert.False(player.IsLive);
        // Both toggles end in true, so a runtime that ignored the removal would show the object
        // again. The calls must also not throw.
        player.SetActive(false);
        player.SetActive(true);
        counter.Enabled = false;
        counter.Enabled = true;
        sim.Step();
        Assert.False(player.ActiveInHierarchy);
        Assert.Null(sim.Runtime.Find("player"));
    }

    [Fact]
    public void Find_passes_over_hidden_namesakes_and_their_subtrees_to_the_first_shown_one()
    {
        var sim = new Simulation();
        var level = sim.Runtime.CreateObject("Level");
        var first = sim.Runtime.CreateObject("Group 0", level);
        // This Soldier's own flag is still on and only its parent gets hidden, so a search that
        // looked at each object's own flag alone would stop here.
        sim.Runtime.CreateObject("Soldier", first);
        first.SetActive(false);
        var hidden = sim.Runtime.CreateObject("Soldier", level);
        hidden.SetActive(false);
        var second = sim.Runtime.CreateObject("Group 1", level);
        var shown = sim.Runtime.CreateObject("Soldier", second);

        Assert.Same(shown, sim.Runtime.Find("Soldier"));
        shown.SetActive(false);
        Assert.Null(sim.Runtime.Find("Soldier"));
    }

    [Fact]
    public void A_scene_switch_removes_the_old_objects_with_their_calls_and_keeps_the_clock()
    {
        var sim = new Simulation();
        var a = new SceneObject("A");
        a.AddComponent<Counter>();
        var b = new SceneObject("B");
        sim.Runtime.Scenes.AddToBuild(new SceneDefinition("first", new[] { a }));
        sim.Runtime.Scenes.AddToBuild(new SceneDefinition("second", new[] { b }));
        sim.Runtime.Scenes.Open(0);
        var live = sim.Runtime.Roots[0].GetComponent<Counter>()!;
        // The ten frames below do not reach 0.5 s, so the call is still pending when the scene
        // switches. The later one-second run passes its due time, and Pings must stay 0.
        live.Schedule(nameof(Counter.Ping), 0.5);
        sim.Step(10);
        var op = sim.Runtime.Scenes.LoadSceneAsync("second");
        Assert.Same(op, sim.Runtime.Scenes.LoadSceneAsync("second"));
        sim.StepUntil(() => op.IsDone, 10);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("second", sim.Runtime.Scenes.ActiveScene!.Name);
        sim.StepSeconds(1);
        Assert.Equal(0, live.Pings);
        // Only about a second has run since the switch, so a clock restarted by it would fall
        // short of 1.1; the frames before the switch make up the difference.
        Assert.True(sim.Runtime.Clock.Time > 1.1);

        // An unknown name yields an operation that stays unfinished instead of an exception, and
        // the active scene is left as it was.
        var failed = sim.Runtime.Scenes.LoadSceneAsync("nowhere");
        sim.Step(10);
        Assert.False(failed.IsDone);
        Assert.Equal("second", sim.Runtime.Scenes.ActiveScene!.Name);
    }

    public sealed class Counter : Component
    {
        /// <summary>
        /// Runs after the frame is counted. It may set itself to null while running, because the
        /// invocation already holds the delegate.
        /// </summary>
        public Action? OnFrameAction { get; set; }

        public int SeenDuringFrame { get; set; }

        public int Frames { get; private set; }

        public int Starts { get; private set; }

        public int Enables { get; private set; }

        public int Pings { get; private set; }

        public void Ping() => Pings++;

        protected internal override void OnEnabled() => Enables++;

        protected internal override void OnFirstFrame() => Starts++;

        protected internal override void OnFrame()
        {
            Frames++;
            OnFrameAction?.Invoke();
        }
    }

    /// <summary>
    /// Its three references cover the cases a copy must tell apart: a child of the template, an
    /// object outside it, and the template's own root.
    /// </summary>
    public sealed class Linker : Component
    {
        public SceneObject? part;
        public SceneObject? outside;
        public SceneObject? self;

        public bool Created { get; private set; }

        public bool Started { get; private set; }

        protected internal override void OnCreated() => Created = true;

        protected internal override void OnFirstFrame() => Started = true;
    }
}
