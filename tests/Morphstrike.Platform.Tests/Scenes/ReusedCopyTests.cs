/*
 * Spawns a copy of a template, removes it and spawns again, then checks that the second copy
 * inherits no state, calls, routines, removals or trigger contacts from the first. The theory runs
 * one switch case per row, and each case goes through Respawn, which swaps the old copy for the
 * new one and asserts that the storage was reused. Shell is the component under observation: its
 * steps write to a static Journal with the object's Incarnation, so lines of the first copy (0)
 * and the second (1) can be told apart although both come from one object. A separate fact covers
 * copies that must not be reused.
 */
using System.Collections;
using System.Numerics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Platform.Tests.Scenes;

/// <summary>
/// A removed copy of a template serves the template's next copy, and nothing the game can see tells
/// the two apart: each row spawns a shell, lets it live, removes it, spawns the next one (which must be
/// the same storage, or the row would prove nothing) and checks one line of that promise.
/// </summary>
public sealed class ReusedCopyTests
{
    /// <summary>
    /// Each string must match a case label in the switch below exactly. A row without a case fails
    /// in the default branch, while a case without a row would simply not run.
    /// </summary>
    public static TheoryData<string> Rows => new()
    {
        "authored fields come from the template",
        "other fields are as the constructor left them",
        "references inside the template point into the new copy",
        "the created, enabled and first-frame steps run again in order",
        "a delayed call of the old copy never reaches the new one",
        "a delayed call kept after it ran serves the new copy's call once and never runs the old one again",
        "a routine of the old copy never resumes on the new one",
        "a removal asked for on the old copy never removes the new one",
        "the new copy's own timed removal works as on a fresh copy",
        "a handle to the old copy reads as removed and the new one as live",
        "a trigger that held the old copy hears the new one enter and never hears it leave",
        "the new copy is removed again with its removal step",
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_reused_copy_is_indistinguishable_from_a_new_one(string row)
    {
        var sim = new Simulation();
        var template = Template();
        var first = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var old = first.GetComponent<Shell>()!;
        // The old copy lives through one frame, so its created, enabled and first-frame steps are
        // behind it. Clearing the static journal then drops those lines, along with whatever
        // earlier rows left there.
        sim.Step();
        Shell.Journal.Clear();

        switch (row)
        {
            case "authored fields come from the template":
            {
                old.speed = 99f;
                // The array and the list are changed in place as well as the plain fields. A reset
                // that only put the old references back would keep 42 in the pattern and 7, 1, 9
                // in the steps.
                old.pattern[1] = 42;
                old.enabledAtStart = false;
                old.steps.Add(9f);
                old.steps[0] = 7f;
                first.GetComponent<SphereCollider>()!.bounciness = 0.9f;
                var next = Respawn(sim, template, first).GetComponent<Shell>()!;

                // A field the collider classes inherit is authored too.
                Assert.Equal(0.3f, next.SceneObject.GetComponent<SphereCollider>()!.bounciness);
                Assert.Equal(3f, next.speed);
                Assert.Equal(new[] { 1, 2, 3 }, next.pattern);
                // Equal contents are not enough: if the copy held the template's own array, a
                // later write through the copy would change the template and each copy made after
                // it.
                Assert.NotSame(template.GetComponent<Shell>()!.pattern, next.pattern);
                Assert.True(next.enabledAtStart);
                Assert.Equal(new[] { 0.5f, 1f }, next.steps);
                Assert.NotSame(template.GetComponent<Shell>()!.steps, next.steps);
                break;
            }

            case "other fields are as the constructor left them":
            {
                // Hit changes all three private fields at once: the hits go to 1, the charge to 6,
                // and the list gets an entry.
                old.Hit("soldier");
                Assert.Equal(1, old.Hits);
                var next = Respawn(sim, template, first).GetComponent<Shell>()!;
                Assert.Equal(0, next.Hits);
                Assert.Empty(next.Seen);
                Assert.Equal(7, next.Charge);
                break;
            }

            case "references inside the template point into the new copy":
            {
                var next = Respawn(sim, template, first);
                var shell = next.GetComponent<Shell>()!;
                Assert.Same(next.GetChild(0), shell.trail);
                // The target lies outside the template, so the copy keeps pointing to the same
                // object, while the trail is redirected to the copy's own child.
                Assert.Same(template.GetComponent<Shell>()!.target, shell.target);
                Assert.Equal("trail", next.GetChild(0).Name);
                break;
            }

            case "the created, enabled and first-frame steps run again in order":
            {
                var next = Respawn(sim, template, first);
                sim.Step();
                // Only lines ending in 1 belong to the new copy; the filter passes over what the
                // old one logged while it was being removed. Take(4) cuts off later lines, so the
                // check covers the order of the opening steps.
                Assert.Equal(new[] { "created 1", "enabled 1", "first 1", "frame 1" }, Shell.Journal.Where(l => l.EndsWith(" 1", StringComparison.Ordinal)).Take(4));
                Assert.Equal(1, next.Incarnation);
                break;
            }

            case "a delayed call of the old copy never reaches the new one":
            {
                old.Schedule(nameof(Shell.Detonate), 0.5);
                var next = Respawn(sim, template, first);
                // One second runs past the 0.5 s due time, so a call that had survived the removal
                // would show up by now.
                sim.StepSeconds(1);
                Assert.DoesNotContain(Shell.Journal, l => l.StartsWith("detonate", StringComparison.Ordinal));
                // Scheduling the same method on the new copy shows that dropping the old call did
                // not block the name for good.
                next.GetComponent<Shell>()!.Schedule(nameof(Shell.Detonate), 0.5);
                sim.StepSeconds(1);
                Assert.Contains("detonate 1", Shell.Journal);
                break;
            }

            case "a delayed call kept after it ran serves the new copy's call once and never runs the old one again":
            {
                old.Schedule(nameof(Shell.Detonate), 0.25);
                // The call has to run on the old copy before the removal here, unlike in the row
                // above, where it is still pending.
                sim.StepSeconds(0.5);
                Assert.Equal(new[] { "detonate 0" }, Shell.Journal.Where(l => l.StartsWith("detonate", StringComparison.Ordinal)));
                Assert.False(old.IsScheduled(nameof(Shell.Detonate)));
                var next = Respawn(sim, template, first).GetComponent<Shell>()!;
                Assert.False(next.IsScheduled(nameof(Shell.Detonate)));
                next.Schedule(nameof(Shell.Detonate), 0.5);
                Assert.True(next.IsScheduled(nameof(Shell.Detonate)));
                // Two seconds is four times the delay, which leaves room for a repeated or revived
                // call to appear as an extra line.
                sim.StepSeconds(2);
                Assert.Equal(new[] { "detonate 0", "detonate 1" }, Shell.Journal.Where(l => l.StartsWith("detonate", StringComparison.Ordinal)));
                Assert.False(next.IsScheduled(nameof(Shell.Detonate)));
                break;
            }

            case "a routine of the old copy never resumes on the new one":
            {
                old.StartRoutine(old.Ticking());
                // Ticking waits 0.25 s before its first note and Respawn takes a single frame, so
                // the routine is still waiting when its owner goes.
                var next = Respawn(sim, template, first);
                sim.StepSeconds(1);
                Assert.DoesNotContain(Shell.Journal, l => l.StartsWith("tick", StringComparison.Ordinal));
                next.GetComponent<Shell>()!.StartRoutine(next.GetComponent<Shell>()!.Ticking());
                sim.StepSeconds(1);
                Assert.Contains("tick 1", Shell.Journal);
                break;
            }

            case "a removal asked for on the old copy never removes the new one":
            {
                // The child's own removal is still pending when its parent goes.
                sim.Runtime.Remove(first.GetChild(0), 0.5);
                var next = Respawn(sim, template, first);
                // Runs past the child's 0.5 s. A request that still held would take the reused
                // child away and leave a ChildCount of 0.
                sim.StepSeconds(1);
                Assert.True(next.IsLive);
                Assert.Equal(1, next.ChildCount);
                Assert.True(next.GetChild(0).IsLive);
                break;
            }

            case "the new copy's own timed removal works as on a fresh copy":
            {
                // The 5 s request is overtaken by the immediate one in Respawn. The new copy's 0.5
                // s must then count from its own request: still live at 0.4 s, removed by 0.6 s.
                sim.Runtime.Remove(first, 5);
                var next = Respawn(sim, template, first);
                sim.Runtime.Remove(next, 0.5);
                sim.StepSeconds(0.4);
                Assert.True(next.IsLive);
                sim.StepSeconds(0.2);
                Assert.True(next.IsRemoved);
                break;
            }

            case "a handle to the old copy reads as removed and the new one as live":
            {
                ObjectRef held = first;
                Assert.Same(first, held.Target);
                var next = Respawn(sim, template, first);
                Assert.Null(held.Target);
                Assert.True(held.IsRemoved);
                Assert.Same(next, new ObjectRef(next).Target);
                // Both handles are made from the same object, since Respawn returns the old
                // storage, so comparing the objects alone would call them equal.
                Assert.NotEqual(held, new ObjectRef(next));
                break;
            }

            case "a trigger that held the old copy hears the new one enter and never hears it leave":
            {
                var zone = sim.Runtime.CreateObject("zone");
                zone.AddComponent<BoxCollider>().isTrigger = true;
                // The watcher is a Shell on an object named zone, so Note stays silent for it, but
                // its trigger steps still write to the journal. It logs "entered shell", while the
                // shell's own component logs lines about the zone.
                var watcher = zone.AddComponent<Shell>();
                sim.Step(3);
                Assert.Contains("entered shell", Shell.Journal);
                // Without this, the "entered shell" line of the old copy would satisfy the check
                // made for the new one.
                Shell.Journal.Clear();
                var next = Respawn(sim, template, first);
                sim.Step(3);
                Assert.Contains("entered shell", Shell.Journal);
                Assert.DoesNotContain("exited shell", Shell.Journal);
                Assert.DoesNotContain("exited zone", Shell.Journal);
                Assert.True(next.IsLive && watcher.IsActiveAndEnabled);
                break;
            }

            case "the new copy is removed again with its removal step":
            {
                var next = Respawn(sim, template, first);
                sim.Step();
                Shell.Journal.Clear();
                sim.Runtime.Remove(next);
                sim.Step();
                // Frame lines are left out because a removal takes effect at the end of the frame,
                // so the copy can still log a frame step first. What remains must be the disabling
                // followed by the removal.
                Assert.Equal(new[] { "disabled 1", "removed 1" }, Shell.Journal.Where(l => !l.StartsWith("frame", StringComparison.Ordinal)));
                Assert.True(next.IsRemoved);
                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(row), row, "no such row");
        }
    }

    [Fact]
    public void A_copy_whose_shape_changed_or_whose_component_cannot_be_reset_is_never_reused()
    {
        var sim = new Simulation();
        var template = Template();
        var first = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        sim.Step();
        // Detaching the trail leaves the copy with fewer children than its template, so it can no
        // longer stand in for a fresh copy and must not be parked.
        first.GetChild(0).Detach();
        sim.Runtime.Remove(first);
        sim.Step();
        Assert.Equal(0, sim.Runtime.ParkedCopies(template));
        Assert.NotSame(first, sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity));

        var odd = new SceneObject("odd");
        odd.AddComponent<HoldsAWritableList>();
        // WhyNotReusable returns a reason for a type that cannot be reset and null for one that
        // can; Shell, checked at the end, is the accepted counterpart.
        Assert.NotNull(ObjectCloner.WhyNotReusable(typeof(HoldsAWritableList)));
        var copy = sim.Runtime.Spawn(odd, Vector3.Zero, Quaternion.Identity);
        sim.Runtime.Remove(copy);
        sim.Step();
        Assert.Equal(0, sim.Runtime.ParkedCopies(odd));
        Assert.Null(ObjectCloner.WhyNotReusable(typeof(Shell)));
    }

    /// <summary>Removes <paramref name="old"/>, lets the frame end, and spawns the next copy, which must reuse it.</summary>
    private static SceneObject Respawn(Simulation sim, SceneObject template, SceneObject old)
    {
        sim.Runtime.Remove(old);
        // The removal and the parking happen as the frame ends. Spawning before this step would
        // find nothing parked and make a new object, and the asserts below would fail.
        sim.Step();
        Assert.True(old.IsRemoved);
        // Expects exactly one parked copy, so callers must not have removed other copies of this
        // template beforehand.
        Assert.Equal(1, sim.Runtime.ParkedCopies(template));
        var next = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(old, next);
        return next;
    }

    /// <summary>
    /// Builds a shell with a trail as its child, and a target that is left out of the tree so that
    /// one reference leads outside the template. Gravity is off so that the shell does not fall out
    /// of the zone in the trigger row. The bounciness of 0.3 is what the authored-fields row
    /// expects back after setting 0.9.
    /// </summary>
    private static SceneObject Template()
    {
        var outside = new SceneObject("outside");
        var shell = new SceneObject("shell");
        shell.AddComponent<Rigidbody>().useGravity = false;
        var collider = shell.AddComponent<SphereCollider>();
        collider.radius = 0.5f;
        collider.bounciness = 0.3f;
        var trail = new SceneObject("trail");
        trail.SetParent(shell);
        var c = shell.AddComponent<Shell>();
        c.trail = trail;
        c.target = outside;
        return shell;
    }

    public sealed class Shell : Component
    {
        /// <summary>
        /// Static, so the old copy, the new copy and the zone's watcher all write to one list in
        /// the order things happen. Tests that read it must clear it first.
        /// </summary>
        public static readonly List<string> Journal = new();

        /// <summary>
        /// These public fields are the authored ones: a new copy takes their values from the
        /// template, whereas the private fields below return to what their initialisers gave.
        /// </summary>
        public float speed = 3f;
        public int[] pattern = { 1, 2, 3 };
        public List<float> steps = new() { 0.5f, 1f };
        public bool enabledAtStart = true;
        public SceneObject? trail;
        public SceneObject? target;

        private readonly List<string> _seen = new();
        private int _hits;
        /// <summary>
        /// Starts at a value other than zero, so a reset that merely blanked the field would give 0
        /// and be caught.
        /// </summary>
        private int _charge = 7;

        public int Hits => _hits;

        public IReadOnlyList<string> Seen => _seen;

        public int Charge => _charge;

        public void Hit(string what)
        {
            _hits++;
            _charge--;
            _seen.Add(what);
        }

        public void Detonate() => Note("detonate");

        /// <summary>
        /// Endless, so the routine stops only when its owner goes. The wait comes before the note,
        /// so the first tick appears 0.25 s after the start.
        /// </summary>
        public IEnumerator Ticking()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25);
                Note("tick");
            }
        }

        protected internal override void OnCreated() => Note("created");

        protected internal override void OnEnabled() => Note("enabled");

        protected internal override void OnFirstFrame() => Note("first");

        protected internal override void OnFrame()
        {
            if (SceneObject.Name == "shell")
            {
                Note("frame");
            }
        }

        protected internal override void OnDisabled() => Note("disabled");

        protected internal override void OnRemoved() => Note("removed");

        /// <summary>
        /// Writes straight to the journal instead of through Note, so the line names the other
        /// object, carries no incarnation and is logged whatever the owner is called.
        /// </summary>
        protected internal override void OnTriggerEntered(Collider other) => Journal.Add("entered " + other.SceneObject.Name);

        protected internal override void OnTriggerExited(Collider other) => Journal.Add("exited " + other.SceneObject.Name);

        /// <summary>
        /// Writes lines such as "created 1", the form the rows compare against. The name check
        /// keeps components on other objects, such as the zone's watcher, from mixing their steps
        /// in.
        /// </summary>
        private void Note(string what)
        {
            if (SceneObject.Name == "shell")
            {
                Journal.Add($"{what} {SceneObject.Incarnation}");
            }
        }
    }

    /// <summary>
    /// Its private list is not readonly, and Swap can point it at a list owned by the caller.
    /// Shell's _seen is also a private list but is readonly, and that type is accepted for reuse.
    /// </summary>
    public sealed class HoldsAWritableList : Component
    {
        private List<int> _items = new();

        public int Count => _items.Count;

        public void Swap(List<int> other) => _items = other;
    }
}
