/*
 * Checks the path particles take into the physics world, first by casting segments through
 * IParticleCollisionWorld directly, then by letting a spawned ParticleSystem fire at a wall. The
 * interface comes from the runtime's services, where the scene's PhysicsWorld must already be in
 * place, so the scene is built first.
 */
using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Tests.Effects;

namespace Morphstrike.Platform.Tests.Physics;

public sealed class ParticleCastTests
{
    [Fact]
    public void Particle_paths_skip_triggers_and_name_the_body_object_of_the_struck_collider()
    {
        using var scene = new PhysicsTestScene();
        scene.TriggerBox("Sea", new Vector3(0, 0, 3), new Vector3(4, 4, 1));
        var car = scene.Runtime.CreateObject("TrafficCar");
        car.Transform.Position = new Vector3(0, 0, 6);
        car.AddComponent<Rigidbody>().isKinematic = true;
        var door = scene.Runtime.CreateObject("Door", car);
        door.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
        IParticleCollisionWorld particles = scene.Runtime.Services.Get<IParticleCollisionWorld>()!;

        // The segment crosses the trigger at z = 2.5 to 3.5 and stops at the door's near face, 6 -
        // 0.5 = 5.5. The collider is the door's, but the object named is the car, which has the
        // rigid body.
        Assert.True(particles.CastSegment(Vector3.Zero, new Vector3(0, 0, 10), PhysicsWorld.AllLayers, out var hit));
        Assert.Same(car, hit.Struck);
        Assert.Equal(5.5f, hit.Point.Z, 3);
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // A path that starts inside the door, or a mask without the door's layer, strikes nothing.
        Assert.False(particles.CastSegment(new Vector3(0, 0, 6), new Vector3(0, 0, 10), PhysicsWorld.AllLayers, out _));
        Assert.False(particles.CastSegment(Vector3.Zero, new Vector3(0, 0, 10), ~1, out _));
    }

    [Fact]
    public void A_particle_stream_strikes_physics_colliders_through_the_registered_world()
    {
        using var scene = new PhysicsTestScene(framesPerSecond: 60);
        var wall = scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(6, 6, 0.5f), body: false);
        var template = new SceneObject("Gun");
        var ps = template.AddComponent<ParticleSystem>();
        // With no angle and no radius the particles leave along one line, so every strike is at
        // the wall's near face, 5 - 0.25 = 4.75.
        ps.shapeAngle = 0f;
        ps.shapeRadius = 0f;
        ps.rateOverTime = 20f;
        ps.startSpeed = 30f;
        ps.startLifetime = 2f;
        ps.collisionEnabled = true;
        template.AddComponent<HitCounter>();
        var gun = scene.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);

        scene.Step(60);

        var counter = gun.GetComponent<HitCounter>()!;
        // One second at 20 per second emits about 20 particles, and each needs about 0.16 s to
        // reach the wall, which leaves a margin above 10.
        Assert.True(counter.Hits > 10, $"{counter.Hits} hits");
        Assert.Same(wall, counter.First!.Value.Other);
        Assert.Equal(4.75f, counter.First!.Value.Point.Z, 2);
    }
}
