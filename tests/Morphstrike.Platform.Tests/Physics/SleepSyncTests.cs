using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>
/// Bodies at rest cost the world no writes: their transforms keep their versions step after step.
/// A move that code makes to a resting body, its own or a parent's, still reaches the physics, for
/// queries at once and for the next step.
/// </summary>
public sealed class SleepSyncTests
{
    [Fact]
    public void Steps_leave_the_transforms_of_sleeping_and_static_bodies_untouched()
    {
        using var scene = new PhysicsTestScene();
        var ground = scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0));
        var rb = crate.GetComponent<Rigidbody>()!;
        scene.Step(200);
        Assert.True(rb.IsSleeping);
        var crateVersion = crate.Transform.Version;
        var groundVersion = ground.Transform.Version;
        var pose = crate.Transform.Position;

        scene.Step(100);

        Assert.True(rb.IsSleeping);
        Assert.Equal(crateVersion, crate.Transform.Version);
        Assert.Equal(groundVersion, ground.Transform.Version);
        Assert.Equal(pose, crate.Transform.Position);
    }

    public static TheoryData<string> Moves => new() { "its own transform", "its parent", "a rigid body position write" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_sleeping_body_moved_by_code_is_found_there_by_a_query_and_the_next_step(string how)
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var holder = scene.Runtime.CreateObject("Holder");
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0));
        crate.SetParent(holder);
        var rb = crate.GetComponent<Rigidbody>()!;
        scene.Step(200);
        Assert.True(rb.IsSleeping);

        var target = new Vector3(10, 0.5f, 0);
        switch (how)
        {
            case "its own transform": crate.Transform.Position = target; break;
            case "its parent": holder.Transform.Position = new Vector3(10, 0, 0); break;
            default: rb.Position = target; break;
        }

        // A query before any step sees the crate where code put it, and nothing where it was.
        Assert.True(scene.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(crate, hit.SceneObject);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var old));
        Assert.NotSame(crate, old.SceneObject);

        scene.Step(5);

        Assert.Equal(target.X, rb.Position.X, 0.01f);
        Assert.Equal(target.X, crate.Transform.Position.X, 0.01f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_sleeping_body_lifted_by_code_falls_once_woken()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0));
        var rb = crate.GetComponent<Rigidbody>()!;
        scene.Step(200);
        Assert.True(rb.IsSleeping);

        crate.Transform.Position = new Vector3(0, 4f, 0);
        rb.WakeUp();
        scene.Step();
        Assert.True(crate.Transform.Position.Y is < 4f and > 3f);

        scene.Step(150);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_kinematic_body_carried_by_a_falling_parent_is_found_where_the_parent_took_it()
    {
        using var scene = new PhysicsTestScene();
        var parent = scene.Box("Parent", new Vector3(0, 20, 0));
        var rider = scene.Box("Rider", new Vector3(5, 20, 0));
        rider.SetParent(parent);
        rider.GetComponent<Rigidbody>()!.isKinematic = true;
        var physics = rider.GetComponent<Collider>()!;
        scene.Step(60);

        // The parent's pose writes move the rider's transform, and the rider's body goes with it:
        // a query finds it there, and it was there for the step too.
        var y = rider.Transform.Position.Y;
        Assert.True(y < 15f, $"the parent fell only to {y}");
        Assert.Equal(parent.Transform.Position.Y, y, 3);
        Assert.True(scene.Physics.Raycast(new Vector3(5, y + 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(rider, hit.SceneObject);
        Assert.Equal(y, physics.Body!.Jitter.Position.Y, 3);
        var before = parent.Transform.Position.Y;
        scene.Step();
        Assert.True(parent.Transform.Position.Y < before);
        Assert.Equal(before, physics.Body!.Jitter.Position.Y, 3);
    }
}
