/*
 * Checks how a Rigidbody moves under forces, drag, gravity, pose writes, parenting, spawning and
 * hiding. Each test builds its own PhysicsTestScene, puts bodies in it, advances it with Step and
 * compares transforms and velocities with expected values. A physics step lasts 0.02 s and Step
 * normally runs one of them, so Step(50) is one second; the interpolation test asks for 60 frames
 * a second instead, and there Step counts frames. Work that must happen inside the stepping goes
 * through the EveryStep component, and LaunchOnFirstFrame fires a spawned projectile.
 */
using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Each name must match a case label in the test's switch letter for letter, because that
    /// switch has no default and an unmatched name writes nothing.
    /// </summary>
    public static TheoryData<string> KinematicWrites => new() { "velocity", "force", "acceleration", "impulse", "velocity change", "explosion", "angular velocity" };

    [Theory]
    [MemberData(nameof(KinematicWrites))]
    public void A_kinematic_body_ignores_every_motion_write_and_stays_put(string write)
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Box("Player", new Vector3(0, 5, 0));
        var rb = obj.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var walker = obj.AddComponent<EveryStep>();
        // The write is repeated in every physics step, so the body has to ignore it again and
        // again, not just once after the switch to kinematic.
        walker.Action = () =>
        {
            switch (write)
            {
                case "velocity": rb.Velocity = new Vector3(3, 0, 0); break;
                case "force": rb.AddForce(new Vector3(300, 0, 0)); break;
                case "acceleration": rb.AddForce(new Vector3(30, 0, 0), ForceMode.Acceleration); break;
                case "impulse": rb.AddForce(new Vector3(30, 0, 0), ForceMode.Impulse); break;
                case "velocity change": rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange); break;
                case "explosion": rb.AddExplosionForce(250, new Vector3(-1, 5, 0), 4, 3); break;
                case "angular velocity": rb.AngularVelocity = new Vector3(0, 5, 0); break;
            }
        };

        scene.Step(50);

        // The comparison is exact on purpose: a kinematic body must not drift at all, neither from
        // the write nor from gravity.
        Assert.Equal(new Vector3(0, 5, 0), obj.Transform.Position);
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // The same code moves it once it is dynamic again.
        rb.isKinematic = false;
        // The box also has gravity, so its position changes in the angular velocity row too, where
        // the write alone would only turn it.
        scene.Step(10);
        Assert.NotEqual(new Vector3(0, 5, 0), obj.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_moves_when_its_pose_is_written_and_queries_see_it_there()
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Box("Platform", Vector3.Zero);
        obj.GetComponent<Rigidbody>()!.isKinematic = true;
        scene.Step();

        obj.Transform.Position = new Vector3(10, 0, 0);
        // No step runs between the pose write and this ray, so the query itself has to see the new
        // pose. The ray starts 5 m above the platform's new place and would miss the old one at
        // the origin.
        Assert.True(scene.Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Platform", hit.SceneObject.Name);
        scene.Step(5);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void MovePosition_drives_a_kinematic_body_through_a_dynamic_one_and_pushes_it()
    {
        // The crate starts 1.5 m from the pusher and both are 1 m wide, which leaves a gap of 0.5
        // m. The pusher closes it in about 10 steps and pushes for the remaining 30.
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var pusher = scene.Box("Pusher", new Vector3(0, 0.5f, 0));
        var rb = pusher.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var crate = scene.Box("Crate", new Vector3(1.5f, 0.5f, 0));
        scene.Step(5);

        var mover = pusher.AddComponent<EveryStep>();
        // The target is worked out from the current position in each step, so the moves add up: 40
        // steps of 0.05 m make 2 m.
        mover.Action = () => rb.MovePosition(rb.Position + new Vector3(0.05f, 0, 0));
        scene.Step(40);

        Assert.Equal(2.0f + 0.05f * 0f, pusher.Transform.Position.X, 0.2f);
        // With the pusher at x = 2 and half a metre of each box between the centres, the crate
        // should be near 3; 2.4 leaves room for contact softness but is well past its start at
        // 1.5.
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// Ten steps are 0.2 s, so an acceleration of 3 gives 3 * 0.2 = 0.6 whatever the mass, while a
    /// force of 3 on 10 kg gives 3 / 10 * 0.2 = 0.06.
    /// </summary>
    public static TheoryData<ForceMode, float, float, float> ForceCases => new()
    {
        // mode, mass, magnitude, expected speed after 10 steps of 0.02 s (gravity off)
        { ForceMode.Acceleration, 1f, 3f, 0.6f },
        { ForceMode.Acceleration, 10f, 3f, 0.6f },
        { ForceMode.Force, 1f, 3f, 0.6f },
        { ForceMode.Force, 10f, 3f, 0.06f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Force_is_divided_by_mass_and_acceleration_is_not(ForceMode mode, float mass, float magnitude, float expected)
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Box("Car", Vector3.Zero, mass: mass, gravity: false);
        var rb = obj.GetComponent<Rigidbody>()!;
        rb.angularDrag = 0;
        obj.AddComponent<EveryStep>().Action = () => rb.AddForce(new Vector3(0, 0, magnitude), mode);

        scene.Step(10);

        Assert.Equal(expected, rb.Velocity.Z, 3);
    }

    /// <summary>
    /// An impulse is divided by the mass, 4 / 2 = 2, and a velocity change is not, so it stays 4.
    /// The test runs no step at all: the new velocity must be readable as soon as AddForce returns.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f, 4f)]
    public void Impulses_act_at_once(ForceMode mode, float mass, float magnitude, float expected)
    {
        using var scene = new PhysicsTestScene();
        var rb = scene.Box("Missile", Vector3.Zero, mass: mass, gravity: false).GetComponent<Rigidbody>()!;

        rb.AddForce(new Vector3(magnitude, 0, 0), mode);

        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    /// <summary>
    /// The strength falls off with the distance to the box's surface, not to its centre. From x =
    /// -2.5 the surface is 2 m away, so 250 * (1 - 2 / 4) * 0.02 = 2.5 m/s for 1 kg and half that
    /// for 2 kg. The upward modifier turns the push as if it came from 2.5 m lower but keeps its
    /// strength. A centre inside the box pushes straight up at full strength, 5 m/s, and a surface
    /// distance of 4 m or more gives nothing.
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3> ExplosionCases => new()
    {
        // centre, upward modifier, mass, expected velocity change of a 1 m box at the origin (strength 250, radius 4)
        { new Vector3(-2.5f, 0, 0), 0f, 1f, new Vector3(250 * (1 - 2f / 4) * 0.02f, 0, 0) },
        { new Vector3(-2.5f, 0, 0), 0f, 2f, new Vector3(250 * (1 - 2f / 4) * 0.02f / 2, 0, 0) },
        { new Vector3(-2.5f, 0, 0), 2.5f, 1f, Vector3.Normalize(new Vector3(2.5f, 2.5f, 0)) * (250 * 0.5f * 0.02f) },
        { Vector3.Zero, 0f, 1f, new Vector3(0, 250 * 0.02f, 0) },
        { new Vector3(0, 0, 4.5f), 0f, 1f, Vector3.Zero },
        { new Vector3(0, 0, 4.6f), 3f, 1f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(ExplosionCases))]
    public void Explosion_force_falls_off_from_the_nearest_point_to_zero_at_the_radius(Vector3 centre, float upwardsModifier, float mass, Vector3 expected)
    {
        using var scene = new PhysicsTestScene();
        var rb = scene.Box("Barrel", Vector3.Zero, mass: mass, gravity: false).GetComponent<Rigidbody>()!;
        rb.angularDrag = 0;
        scene.Step();

        rb.AddExplosionForce(250, centre, 4, upwardsModifier);
        // Unlike an impulse, an explosion acts as a force over the next step, so the velocity is
        // still zero here and changes only after the Step below.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        scene.Step();

        Assert.Equal(expected.X, rb.Velocity.X, 3);
        Assert.Equal(expected.Y, rb.Velocity.Y, 3);
        Assert.Equal(expected.Z, rb.Velocity.Z, 3);
    }

    [Fact]
    public void An_explosion_right_after_leaving_kinematic_pushes_the_body()
    {
        using var scene = new PhysicsTestScene();
        var rb = scene.Box("Civilian", Vector3.Zero, gravity: false).GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        scene.Step();

        // No step runs between leaving kinematic and the explosion, so the force must not be
        // dropped because the body was kinematic in the last step. The surface is 0.5 m from the
        // centre, which for 1 kg would give 250 * 0.875 * 0.02, about 4.4 m/s; the test asks for
        // more than 1.
        rb.isKinematic = false;
        rb.AddExplosionForce(250, new Vector3(-1, 0, 0), 4, 0);
        scene.Step();

        Assert.True(rb.Velocity.X > 1f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void Without_gravity_a_body_drifts_slowed_only_by_its_drag()
    {
        using var scene = new PhysicsTestScene();
        var free = scene.Box("Free", Vector3.Zero, gravity: false).GetComponent<Rigidbody>()!;
        var dragged = scene.Box("Dragged", new Vector3(0, 0, 10), gravity: false).GetComponent<Rigidbody>()!;
        dragged.drag = 2f;
        // The chained assignment hands the same vector to both bodies; it does not read the
        // velocity back from one to set the other.
        free.Velocity = dragged.Velocity = new Vector3(10, 0, 0);

        scene.Step(50);

        Assert.Equal(10f, free.Velocity.X, 3);
        Assert.Equal(0f, free.Velocity.Y, 3);
        // Drag divides the speed by 1 + drag * step in each step, here 1.04, so after 50 steps
        // about 1.41 of the 10 m/s is left.
        Assert.Equal(10f * MathF.Pow(1f / (1f + (2f * 0.02f)), 50), dragged.Velocity.X, 2);
    }

    [Fact]
    public void Gravity_switch_takes_effect_at_the_next_step()
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Box("Plane", new Vector3(0, 10, 0));
        var rb = obj.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        scene.Step(25);
        Assert.Equal(10f, obj.Transform.Position.Y, 4);

        rb.useGravity = true;
        scene.Step(25);
        // Half a second of falling has to cover more than 1 m, and the 25 steps before must not
        // have built up any speed.
        Assert.True(obj.Transform.Position.Y < 9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Freeze_rotation_keeps_a_tilted_box_from_tipping(bool freeze)
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var obj = scene.Box("Robot", new Vector3(0, 1.5f, 0));
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        obj.Transform.Rotation = tilt;
        obj.GetComponent<Rigidbody>()!.freezeRotation = freeze;

        scene.Step(100);

        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.999 stands for about 5 degrees, while tipping flat from the tilt of 0.5
        // radians turns the box by about 29 degrees.
        var turned = MathF.Abs(Quaternion.Dot(obj.Transform.Rotation, tilt)) < 0.999f;
        Assert.Equal(!freeze, turned);
    }

    [Fact]
    public void A_body_rests_on_the_ground_and_falls_asleep()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var obj = scene.Box("Crate", new Vector3(0, 3, 0));
        var rb = obj.GetComponent<Rigidbody>()!;

        scene.Step(200);

        // The box is 1 m high and the ground's top is at y = 0, so its centre comes to rest at
        // 0.5.
        Assert.Equal(0.5f, obj.Transform.Position.Y, 0.02f);
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        scene.Step();
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void Interpolation_shows_poses_between_steps_and_teleports_do_not_smear()
    {
        // 60 frames per second over 50 steps per second: most frames fall between steps.
        using var scene = new PhysicsTestScene(framesPerSecond: 60);
        var smooth = scene.Box("Smooth", Vector3.Zero, gravity: false);
        var plain = scene.Box("Plain", new Vector3(0, 0, 10), gravity: false);
        var rb = smooth.GetComponent<Rigidbody>()!;
        rb.interpolate = true;
        rb.Velocity = new Vector3(6, 0, 0);
        plain.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        // Six frames at 60 a second are 0.1 s, or about five physics steps, which gives the
        // interpolation earlier poses to work from before measuring starts.
        scene.Step(6);

        var smoothSteps = new List<float>();
        var plainSteps = new List<float>();
        // Twelve frames last 0.2 s and hold about ten physics steps, so the plain box must stand
        // still in some of them and move 0.12 m in the others.
        for (var i = 0; i < 12; i++)
        {
            var s0 = smooth.Transform.Position.X;
            var p0 = plain.Transform.Position.X;
            scene.Step();
            smoothSteps.Add(smooth.Transform.Position.X - s0);
            plainSteps.Add(plain.Transform.Position.X - p0);
        }

        // Without interpolation some frames stand still and others jump a whole step; with it every frame moves 6 / 60.
        Assert.Contains(plainSteps, d => d < 1e-4f);
        Assert.All(smoothSteps, d => Assert.Equal(0.1f, d, 0.01f));

        // The box was near x = 1.8, so a pose blended between the old place and the new one would
        // show well below 100. The upper bounds leave room for the 0.1 m per frame that its
        // velocity still adds.
        smooth.Transform.Position = new Vector3(100, 0, 0);
        scene.Step();
        Assert.InRange(smooth.Transform.Position.X, 100f, 100.2f);
        scene.Step();
        Assert.InRange(smooth.Transform.Position.X, 100f, 100.3f);
    }

    [Fact]
    public void Position_write_teleports_body_and_transform_at_once()
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Box("Player", Vector3.Zero, gravity: false);
        var rb = obj.GetComponent<Rigidbody>()!;
        rb.interpolate = true;
        scene.Step();

        // The write goes through the body, not the transform, so both the transform and the query
        // must follow without a step. After the step the box must still be at 50, with no blend
        // back towards the origin although interpolation is on.
        rb.Position = new Vector3(0, 0, 50);

        Assert.Equal(new Vector3(0, 0, 50), obj.Transform.Position);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 5, 50), -Vector3.UnitY, 10, out _));
        scene.Step();
        Assert.Equal(50f, obj.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_dynamic_body_under_a_moving_parent_moves_in_world_space_once_non_kinematic()
    {
        using var scene = new PhysicsTestScene();
        var car = scene.Box("Car", Vector3.Zero, gravity: false);
        car.GetComponent<Rigidbody>()!.isKinematic = true;
        var door = scene.Box("Door", new Vector3(1, 0, 0), gravity: false);
        // The car stands unturned at the origin, so the door's world position of (1, 0, 0) is its
        // offset from the car as well.
        door.SetParent(car);
        var doorBody = door.GetComponent<Rigidbody>()!;
        doorBody.isKinematic = true;
        scene.Step();

        // While kinematic, the part follows its parent.
        car.Transform.Position = new Vector3(0, 0, 5);
        scene.Step();
        Assert.Equal(new Vector3(1, 0, 5), door.Transform.Position);

        // Once dynamic it keeps its own world motion.
        doorBody.isKinematic = false;
        doorBody.Velocity = new Vector3(0, 1, 0);
        scene.Step(10);
        // A velocity of 1 m/s over 10 steps of 0.02 s lifts the door 0.2 m, and it keeps the z of
        // 5 that it got from the car.
        Assert.Equal(0.2f, door.Transform.Position.Y, 0.01f);
        Assert.Equal(5f, door.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void A_projectile_spawned_from_a_template_takes_an_impulse_in_its_first_step()
    {
        using var scene = new PhysicsTestScene();
        // The template is created directly and not through the scene's runtime, so it only serves
        // as the pattern for Spawn and must never get a physics body, which the last assertion
        // checks.
        var template = new SceneObject("Missile");
        template.AddComponent<SphereCollider>().radius = 0.2f;
        var templateBody = template.AddComponent<Rigidbody>();
        templateBody.mass = 2f;
        templateBody.useGravity = false;
        template.AddComponent<LaunchOnFirstFrame>();
        var muzzle = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var missile = scene.Runtime.Spawn(template, new Vector3(0, 1, 0), muzzle);
        // The tolerance on x also checks the timing: an impulse that took effect one step late
        // would cost 40 * 0.02 = 0.8 m, more than the 0.5 m allowed.
        scene.Step(50);

        // Speed 80 along the forward (+X after the turn) on a 2 kg body: 40 m/s for one second.
        Assert.Equal(40f, missile.Transform.Position.X, 0.5f);
        Assert.Equal(1f, missile.Transform.Position.Y, 3);
        Assert.Null(templateBody.Body);
    }

    [Fact]
    public void Hiding_a_body_takes_it_out_and_showing_it_puts_it_back()
    {
        using var scene = new PhysicsTestScene();
        var obj = scene.Box("Shark", new Vector3(0, 10, 0));
        scene.Step();
        obj.SetActive(false);
        scene.Step(20);
        // The one step before hiding lets the box fall a few millimetres, which two decimals
        // absorb; 20 more steps of falling would show.
        Assert.Equal(10f, obj.Transform.Position.Y, 2);
        Assert.False(scene.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 30, out _));

        obj.SetActive(true);
        scene.Step(20);
        Assert.True(obj.Transform.Position.Y < 9.5f);
    }
}

/// <summary>Pushes its body forward with an impulse before its first frame, like a projectile.</summary>
internal sealed class LaunchOnFirstFrame : Component
{
    /// <summary>
    /// The direction comes from the spawned object's own rotation, so the spawn pose must be set
    /// before this runs. The object must have a Rigidbody.
    /// </summary>
    protected internal override void OnFirstFrame() =>
        GetComponent<Rigidbody>()!.AddForce(Transform.Forward * 80f, ForceMode.Impulse);
}

/// <summary>Runs an action in every physics step, like a component's walking code.</summary>
internal sealed class EveryStep : Component
{
    /// <summary>
    /// Read anew in each step, so a test may set it after adding the component; while it is null
    /// the step does nothing. The allocation test in RobustnessTests uses this component too.
    /// </summary>
    public Action? Action;

    protected internal override void OnPhysicsStep() => Action?.Invoke();
}
