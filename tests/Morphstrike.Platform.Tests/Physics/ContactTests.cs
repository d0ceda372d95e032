/*
 * Checks what happens when bodies meet: contact reports, friction, bounce, ignored layer pairs and
 * a stopped clock. A test builds ground and bodies through a PhysicsTestScene, lets Step run the
 * simulation, then reads transforms, velocities or what a ReportRecorder wrote down. Recorders go
 * on before the steps that bring the bodies together, as they hold only what they were sent. At
 * the default 50 frames per second, Step(50) covers one second.
 */
using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// The normal points towards whoever receives the report: up (+1) for the crate, down (-1) for
    /// the ground. Assert.Single also demands that the crate, lying still for the rest of the 100
    /// steps, adds no second report.
    /// </summary>
    [Fact]
    public void A_box_landing_reports_one_contact_start_with_points_on_the_ground_to_both_sides()
    {
        using var scene = new PhysicsTestScene();
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ReportRecorder>();
        var crate = scene.Box("Crate", new Vector3(0, 2, 0));
        var crateLog = crate.AddComponent<ReportRecorder>();

        scene.Step(100);

        var hit = Assert.Single(crateLog.Contacts);
        Assert.Equal("Ground", hit.Other);
        Assert.Equal(0f, hit.Point.Y, 0.05f);
        Assert.Equal(1f, hit.Normal.Y, 0.01f);
        Assert.InRange(hit.Points, 1, 4);
        var back = Assert.Single(groundLog.Contacts);
        Assert.Equal("Crate", back.Other);
        Assert.Equal(-1f, back.Normal.Y, 0.01f);
    }

    /// <summary>
    /// The only collider is the wheel's, whose lowest point lies 0.5 + 0.5 = 1 below the car's
    /// origin, so the car rests at y = 1. The ground must hear of TrafficCar, which carries the
    /// rigid body, and the wheel and the car each get a report.
    /// </summary>
    [Fact]
    public void The_struck_object_is_the_body_object_for_child_colliders()
    {
        using var scene = new PhysicsTestScene();
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ReportRecorder>();
        var car = scene.Runtime.CreateObject("TrafficCar");
        car.Transform.Position = new Vector3(0, 2, 0);
        car.AddComponent<Rigidbody>();
        var wheel = scene.Runtime.CreateObject("Wheel", car);
        wheel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        wheel.AddComponent<SphereCollider>().radius = 0.5f;
        var wheelLog = wheel.AddComponent<ReportRecorder>();
        var carLog = car.AddComponent<ReportRecorder>();

        scene.Step(100);

        Assert.Equal("TrafficCar", Assert.Single(groundLog.Contacts).Other);
        Assert.Equal("Wheel", Assert.Single(wheelLog.Contacts).OwnCollider);
        Assert.Equal("Ground", Assert.Single(carLog.Contacts).Other);
        Assert.Equal(1f, car.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_handler_may_remove_its_object_spawn_bodies_and_push_others_during_the_report()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var barrel = scene.Box("Barrel", new Vector3(2, 0.5f, 0));
        var barrelBody = barrel.GetComponent<Rigidbody>()!;
        // Kinematic until the blast, so that only the handler's push can explain the later change
        // in X.
        barrelBody.isKinematic = true;
        var missile = scene.Sphere("Missile", new Vector3(0, 3, 0), radius: 0.2f);
        var log = missile.AddComponent<ReportRecorder>();
        SceneObject? blast = null;
        var nearby = new List<Collider>();
        log.OnContactHandler = collision =>
        {
            blast = scene.Runtime.CreateObject("Blast");
            // Twenty units away, the new sphere is outside the overlap radius of 4, so it is not
            // pushed and simply falls from about y = 3.
            blast.Transform.Position = collision.Point + new Vector3(20, 3, 0);
            blast.AddComponent<SphereCollider>();
            blast.AddComponent<Rigidbody>();
            scene.Physics.OverlapSphere(collision.Point, 4, nearby);
            foreach (var c in nearby)
            {
                // The ground has no rigid body and is passed over here.
                if (c.SceneObject.GetComponent<Rigidbody>() is { } rb)
                {
                    rb.isKinematic = false;
                    rb.AddExplosionForce(250, collision.Point, 4, 3);
                }
            }

            scene.Runtime.Remove(missile);
        };

        scene.Step(60);

        Assert.Empty(scene.Errors);
        Assert.Single(log.Contacts);
        Assert.True(missile.IsRemoved);
        Assert.NotNull(blast);
        Assert.True(blast!.Transform.Position.Y < 2.9f, "the spawned body simulates");
        Assert.True(barrel.Transform.Position.X > 2.3f, $"the barrel was pushed to {barrel.Transform.Position}");
        // The ray ends at y = 0.1, above the ground's top face at 0, so under the impact point it
        // could only strike a missile collider left behind.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 9.9f, 1 << 0, out var hit) && hit.SceneObject == missile);
    }

    /// <summary>
    /// The crate's 0 must win over the ground's 0.2. Averaged to 0.1, friction would, at a gravity
    /// of 9.81, slow 5 to about 4 within the second and miss the 4.5 limit.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.2f, false)]
    public void A_body_with_zero_friction_slides_over_a_ground_of_0_2(float friction, bool slides)
    {
        using var scene = new PhysicsTestScene();
        scene.Ground(friction: 0.2f);
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0));
        crate.GetComponent<BoxCollider>()!.friction = friction;
        var rb = crate.GetComponent<Rigidbody>()!;
        rb.freezeRotation = true;
        scene.Step(10);

        rb.Velocity = new Vector3(5, 0, 0);
        scene.Step(50);

        Assert.Equal(slides, rb.Velocity.X > 4.5f);
        Assert.Equal(slides, crate.Transform.Position.X > 4.5f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.9f, true)]
    public void Bounciness_makes_a_ball_bounce_on_a_dull_floor(float bounciness, bool bounces)
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var ball = scene.Sphere("Ball", new Vector3(0, 3, 0));
        ball.GetComponent<SphereCollider>()!.bounciness = bounciness;
        var rb = ball.GetComponent<Rigidbody>()!;

        var rose = false;
        // Speed is sampled after every step because the rise is brief. At a gravity of 9.81 the
        // ball lands after about 0.7 s at 7 units per second, leaves at about 6.3, and is below 2
        // again by the last step.
        for (var i = 0; i < 60; i++)
        {
            scene.Step();
            rose |= rb.Velocity.Y > 2f;
        }

        Assert.Equal(bounces, rose);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground(layer: 0);
        scene.Physics.IgnoreLayerCollision(0, 8);
        var ghost = scene.Box("Ghost", new Vector3(0, 1, 0), layer: 8);
        // Layer 1 is outside the ignored pair, so this crate shows that the ground still holds
        // other layers.
        var crate = scene.Box("Crate", new Vector3(3, 1, 0), layer: 1);

        scene.Step(50);

        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        // Set as (0, 8) and read as (8, 0): the pair has no order.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(8, 0));
    }

    [Fact]
    public void A_layer_change_at_run_time_takes_effect_even_for_a_resting_body()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground(layer: 0);
        scene.Physics.IgnoreLayerCollision(0, 8);
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0));
        scene.Step(100);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);

        crate.Layer = 8;
        // A body at rest may be asleep, and gravity does not move it until it wakes.
        crate.GetComponent<Rigidbody>()!.WakeUp();
        scene.Step(50);

        Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void No_steps_no_reports_at_time_scale_zero()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        // Starts 0.1 above its resting height, so a step under gravity would show in the position.
        var crate = scene.Box("Crate", new Vector3(0, 0.6f, 0));
        var log = crate.AddComponent<ReportRecorder>();
        scene.Runtime.Clock.TimeScale = 0f;

        scene.Step(50);

        Assert.Empty(log.Events);
        Assert.Equal(0.6f, crate.Transform.Position.Y, 4);
    }
}
