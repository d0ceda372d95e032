using System.Numerics;
using Morphstrike.Platform.Content.Fields;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Scenes;

/// <summary>
/// The first copy of a template has a worker make the plans of the templates it meets: the reset
/// plans of the copied template's component types, so the copy's removal does not compile them in its
/// frame, and the copy and reset plans of the templates its fields point to, so their first spawn
/// does not either. Plans are made once per process, so every case here has component types of its
/// own that nothing else in the tests uses; each waits for the worker's task (never for time) before
/// it looks.
/// </summary>
public sealed class PlanPreparationTests
{
    [Fact]
    public async Task The_first_copy_of_a_template_has_its_types_reset_plans_made_by_a_worker_once()
    {
        var sim = new Simulation();
        var template = new SceneObject("crate");
        template.AddComponent<PreparedCrate>();
        var lid = new SceneObject("lid");
        lid.SetParent(template);
        lid.AddComponent<PreparedLid>();
        Assert.False(ResetPlan.IsBuilt(typeof(PreparedCrate)));
        Assert.False(ResetPlan.IsBuilt(typeof(PreparedLid)));

        var first = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var preparing = sim.Runtime.PlanPreparation;
        await preparing;

        Assert.True(ResetPlan.IsBuilt(typeof(PreparedCrate)));
        Assert.True(ResetPlan.IsBuilt(typeof(PreparedLid)), "a child's component type is prepared too");

        // A second template of the same types starts no other worker.
        var other = new SceneObject("other crate");
        other.AddComponent<PreparedCrate>();
        sim.Runtime.Spawn(other, Vector3.Zero, Quaternion.Identity);
        Assert.Same(preparing, sim.Runtime.PlanPreparation);

        // The plans the worker made serve the reuse as ever.
        first.GetComponent<PreparedCrate>()!.opened = 5;
        sim.Step();
        sim.Runtime.Remove(first);
        sim.Step();
        Assert.Equal(1, sim.Runtime.ParkedCopies(template));
        var next = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, next);
        Assert.Equal(0, next.GetComponent<PreparedCrate>()!.opened);
        Assert.Equal(2f, next.GetComponent<PreparedCrate>()!.weight);
    }

    [Fact]
    public async Task A_type_the_worker_finds_unfit_for_reuse_keeps_its_copies_from_being_parked()
    {
        var sim = new Simulation();
        var template = new SceneObject("unfit");
        template.AddComponent<UnfitCrate>();
        Assert.False(ResetPlan.IsBuilt(typeof(UnfitCrate)));

        var first = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        await sim.Runtime.PlanPreparation;

        Assert.True(ResetPlan.IsBuilt(typeof(UnfitCrate)));
        Assert.Contains("made by the constructor", ObjectCloner.WhyNotReusable(typeof(UnfitCrate)));
        sim.Step();
        sim.Runtime.Remove(first);
        sim.Step();
        Assert.Equal(0, sim.Runtime.ParkedCopies(template));
        Assert.NotSame(first, sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public async Task A_template_that_a_copy_points_to_has_its_plans_made_before_its_own_first_spawn()
    {
        var sim = new Simulation();
        var shot = new SceneObject("shot");
        var trail = new SceneObject("trail");
        trail.SetParent(shot);
        trail.AddComponent<PreparedTrail>();
        shot.AddComponent<PreparedShot>();
        var launcher = new SceneObject("launcher");
        launcher.AddComponent<PreparedLauncher>().shot = shot;
        Assert.False(CopyPlan.IsCompiled(typeof(PreparedShot)));
        Assert.False(CopyPlan.IsCompiled(typeof(PreparedTrail)));

        var live = sim.Runtime.Spawn(launcher, Vector3.Zero, Quaternion.Identity);
        await sim.Runtime.PlanPreparation;

        Assert.Same(shot, live.GetComponent<PreparedLauncher>()!.shot);
        foreach (var type in new[] { typeof(PreparedShot), typeof(PreparedTrail) })
        {
            Assert.True(CopyPlan.IsCompiled(type), type.Name + "'s copy plan");
            Assert.True(ResetPlan.IsBuilt(type), type.Name + "'s reset plan");
        }

        // The template's first copy, made with the plans the worker made, is a whole copy.
        var fired = sim.Runtime.Spawn(shot, Vector3.One, Quaternion.Identity);
        Assert.Equal(4.5f, fired.GetComponent<PreparedShot>()!.speed);
        Assert.Equal("smoke", fired.GetChild(0).GetComponent<PreparedTrail>()!.look);
    }

    public sealed class PreparedLauncher : Component
    {
        public SceneObject? shot;
    }

    public sealed class PreparedShot : Component
    {
        public float speed = 4.5f;
    }

    public sealed class PreparedTrail : Component
    {
        public string look = "smoke";
    }

    public sealed class PreparedCrate : Component
    {
        public float weight = 2f;

        [NotAuthored]
        public int opened;
    }

    public sealed class PreparedLid : Component
    {
        public bool hinged = true;
    }

    public sealed class UnfitCrate : Component
    {
        [NotAuthored]
        public List<int> contents = new();
    }
}
