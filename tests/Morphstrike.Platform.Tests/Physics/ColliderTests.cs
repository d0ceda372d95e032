/*
 * Checks the shape and place of colliders and the body they belong to, mostly by casting rays
 * straight down and comparing what is hit and how high. Each test builds its own
 * `PhysicsTestScene` and disposes it at the end. Several tests change a collider or transform and
 * query without stepping in between, so the query itself has to take up the change. Others step
 * first, because falling, riding along and attaching to a body are checked after simulation.
 */
using System.Numerics;
using Morphstrike.Platform.Physics;

namespace Morphstrike.Platform.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>
    /// With a height of 2.4 and a radius of 0.3 the capsule reaches 1.2 m along its axis but 0.3 m
    /// across it. A ray 0.9 m from the centre therefore hits only if the axis lies that way: 0 is
    /// X, 1 is Y and 2 is Z.
    /// </summary>
    public static TheoryData<int, Vector3, bool> CapsuleAxes => new()
    {
        // direction, probe point on the axis 0.9 m from the centre, hit from above
        { 0, new Vector3(0.9f, 0, 0), true },
        { 0, new Vector3(0, 0, 0.9f), false },
        { 2, new Vector3(0, 0, 0.9f), true },
        { 2, new Vector3(0.9f, 0, 0), false },
        { 1, new Vector3(0.9f, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(CapsuleAxes))]
    public void Capsule_direction_chooses_its_axis_and_can_change_at_run_time(int direction, Vector3 probe, bool hits)
    {
        using var scene = new PhysicsTestScene();
        var plane = scene.Runtime.CreateObject("Plane");
        var capsule = plane.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 2.4f;
        plane.AddComponent<Rigidbody>().isKinematic = true;
        // Steps once with the direction still unset, so the change below meets a capsule that is
        // already being simulated.
        scene.Step();

        capsule.direction = direction;

        Assert.Equal(hits, scene.Physics.Raycast(probe + new Vector3(0, 5, 0), -Vector3.UnitY, 10, out _));
    }

    [Fact]
    public void A_capsule_upright_is_height_tall_caps_included()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var robot = scene.Runtime.CreateObject("Robot");
        robot.Transform.Position = new Vector3(0, 3, 0);
        var capsule = robot.AddComponent<CapsuleCollider>();
        capsule.height = 2f;
        capsule.radius = 0.5f;
        // Puts the lower end at the object's origin: centre 1 m up, minus half the height of 2 m.
        // Standing on the ground then means Y = 0. If the caps were added to the height, the
        // capsule would be 3 m tall and come to rest at 0.5.
        capsule.center = new Vector3(0, 1, 0);
        robot.AddComponent<Rigidbody>().freezeRotation = true;

        scene.Step(150);

        Assert.Equal(0f, robot.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Colliders_join_the_nearest_body_above_them_and_objects_without_one_are_static()
    {
        using var scene = new PhysicsTestScene();
        var car = scene.Runtime.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 10, 0);
        var carBody = car.AddComponent<Rigidbody>();
        // The chassis has no body and joins the car's. The door below it has its own, which its
        // handle then finds first on the way up.
        var chassis = scene.Runtime.CreateObject("Chassis", car);
        chassis.AddComponent<BoxCollider>();
        var door = scene.Runtime.CreateObject("Door", chassis);
        door.Transform.LocalPosition = new Vector3(1, 0, 0);
        door.AddComponent<BoxCollider>();
        var doorBody = door.AddComponent<Rigidbody>();
        var handle = scene.Runtime.CreateObject("Handle", door);
        var handleCollider = handle.AddComponent<SphereCollider>();
        var lamp = scene.Box("Lamp", new Vector3(5, 10, 0), body: false);

        scene.Step(5);

        Assert.Same(carBody, chassis.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(doorBody, door.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(doorBody, handleCollider.AttachedRigidbody);
        Assert.Null(lamp.GetComponent<Collider>()!.AttachedRigidbody);
        // The lamp has no body, so gravity leaves it exactly at its height, while the chassis
        // sinks with the car.
        Assert.Equal(10f, lamp.Transform.Position.Y);
        Assert.True(chassis.Transform.Position.Y < 10f);

        // Without the door's body, its colliders join the car.
        doorBody.Enabled = false;
        scene.Step();
        Assert.Same(carBody, handleCollider.AttachedRigidbody);
    }

    [Fact]
    public void A_child_collider_rides_along_its_body_where_it_is_placed()
    {
        using var scene = new PhysicsTestScene();
        var player = scene.Runtime.CreateObject("Player");
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var rb = player.AddComponent<Rigidbody>();
        // Gravity would bend the steady rise that the expected height depends on.
        rb.useGravity = false;
        var sensor = scene.Runtime.CreateObject("Player Sensor", player);
        sensor.Transform.LocalPosition = new Vector3(0, 0, 2);
        sensor.AddComponent<SphereCollider>().radius = 0.5f;
        rb.Velocity = new Vector3(0, 1, 0);

        scene.Step(50);

        // Local +Z turned by 90° about Y is world +X; the body rose 1 m.
        Assert.Equal(new Vector3(2, 1, 0).X, sensor.Transform.Position.X, 3);
        Assert.True(scene.Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("Player Sensor", hit.SceneObject.Name);
        // The sensor's centre is 1 m up, and its radius of 0.5 puts the top at 1.5.
        Assert.Equal(1.5f, hit.Point.Y, 0.02f);
    }

    [Fact]
    public void Scale_sizes_colliders()
    {
        using var scene = new PhysicsTestScene();
        var building = scene.Box("Building", new Vector3(0, 0, 0), body: false);
        // Scaling a box one unit wide gives half sizes of 5 and 20: the roof is at Y = 20, and
        // rays at X = 4.9 and 5.1 fall on either side of the wall.
        building.Transform.LocalScale = new Vector3(10, 40, 10);

        Assert.True(scene.Physics.Raycast(new Vector3(4.9f, 100, 0), -Vector3.UnitY, 200, out var hit));
        Assert.Equal(20f, hit.Point.Y, 0.01f);
        Assert.False(scene.Physics.Raycast(new Vector3(5.1f, 100, 0), -Vector3.UnitY, 200, out _));
    }

    [Fact]
    public void Box_size_and_centre_changes_take_effect_at_the_next_query()
    {
        using var scene = new PhysicsTestScene();
        var crate = scene.Box("Crate", Vector3.Zero, body: false);
        var box = crate.GetComponent<BoxCollider>()!;
        // This miss comes before the changes, so the hit below can only come from the moved
        // centre.
        Assert.False(scene.Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20, out _));

        box.center = new Vector3(2, 0, 0);
        Assert.True(scene.Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 0.01f);

        box.size = new Vector3(1, 3, 1);
        Assert.True(scene.Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, 20, out hit));
        Assert.Equal(1.5f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void A_child_collider_moved_by_code_is_found_at_its_new_place_before_the_next_step()
    {
        using var scene = new PhysicsTestScene();
        var robot = scene.Runtime.CreateObject("Robot");
        robot.AddComponent<Rigidbody>().isKinematic = true;
        var fist = scene.Runtime.CreateObject("Fist", robot);
        fist.Transform.LocalPosition = new Vector3(1, 0, 0);
        fist.AddComponent<SphereCollider>().radius = 0.25f;
        // Settles the fist at X = 1 first; the last ray then checks that nothing is left behind
        // there after the move.
        scene.Step(5);

        fist.Transform.LocalPosition = new Vector3(3, 0, 0);

        Assert.True(scene.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Fist", hit.SceneObject.Name);
        Assert.False(scene.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, 10, out _));
    }

    [Fact]
    public void Reparenting_moves_a_collider_to_the_body_above_it_and_back_to_static()
    {
        using var scene = new PhysicsTestScene();
        var car = scene.Box("Car", new Vector3(0, 10, 0), gravity: false);
        var carBody = car.GetComponent<Rigidbody>()!;
        var sign = scene.Box("Sign", new Vector3(3, 10, 0), body: false);
        var collider = sign.GetComponent<Collider>()!;
        scene.Step();
        Assert.Null(collider.AttachedRigidbody);

        // The sign keeps its place in the world when it gets a parent. Ten steps are 0.2 s, so at
        // 5 m/s it rides 1 m along Z.
        sign.SetParent(car);
        carBody.Velocity = new Vector3(0, 0, 5);
        scene.Step(10);
        Assert.Same(carBody, collider.AttachedRigidbody);
        Assert.Equal(1f, sign.Transform.Position.Z, 0.01f);

        // The car drives on during the next ten steps, so a sign still attached would reach Z = 2
        // instead of staying at 1.
        sign.Detach();
        scene.Step(10);
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(1f, sign.Transform.Position.Z, 0.01f);
        Assert.True(scene.Physics.Raycast(new Vector3(3, 20, 1), -Vector3.UnitY, 20, out var hit));
        Assert.Equal("Sign", hit.SceneObject.Name);
    }
}
