/*
 * Tests particle collisions from the emitter's side: what is struck, how often it is reported and
 * what becomes of the particles. ParticleFixture spawns an emitter at the origin facing +Z, and
 * most tests give it a BoxWorld holding walls across its path. Stepping the simulation moves the
 * particles, and strikes arrive through OnParticleHit on the emitter's own object, where
 * HitCounter tallies them. Its Hits counts reports, at most one per struck object and step, while
 * Events counts single particle strikes, so the two differ when several particles land together.
 */
using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Effects;

public class ParticleCollisionTests
{
    /// <summary>
    /// Runs inside the fixture's author callback, after the fixture has zeroed angle, radius and
    /// rate, so these values win. At 20 particles a second and speed 30, particles leave 0.05 s and
    /// about 1.5 units apart, and a 2 s lifetime carries them far past the walls used here.
    /// </summary>
    private static void Stream(ParticleSystem p)
    {
        p.rateOverTime = 20f;
        p.startSpeed = 30f;
        p.startLifetime = 2f;
        p.shapeAngle = 5f;
        p.collisionEnabled = true;
    }

    [Fact]
    public void Many_particles_on_one_object_in_one_step_make_one_report_with_every_event()
    {
        var world = new BoxWorld();
        var (sim, ps) = ParticleFixture.Create(
            p =>
            {
                p.startSpeed = 10f;
                p.collisionEnabled = true;
                p.shapeRadius = 0.5f;
                p.bursts.Add(new ParticleBurst(0f, 40));
            },
            world: world,
            hitCounter: true);
        // Walls are 0.2 thick and centred on the given distance, so the near face is at 0.15 - 0.1
        // = 0.05, the Z expected below. A 0.02 s step at speed 10 covers 0.2 units, so the whole
        // burst reaches the face in one step.
        var wall = ParticleFixture.Wall(sim, world, "Wall", 0.15f);
        sim.Step(3);
        var counter = ps.GetComponent<HitCounter>()!;

        Assert.Equal(1, counter.Hits);
        Assert.Equal(40, counter.Events);
        Assert.Equal(0, ps.ParticleCount);
        var first = counter.First!.Value;
        Assert.Same(wall, first.Other);
        Assert.Equal(0.05f, first.Point.Z, 3);
        // The normal points out of the struck face, back towards the emitter.
        Assert.Equal(-Vector3.UnitZ, first.Normal);
    }

    [Fact]
    public void Each_struck_object_is_reported_once_per_step()
    {
        var world = new BoxWorld();
        var (sim, ps) = ParticleFixture.Create(
            p =>
            {
                p.startSpeed = 10f;
                p.collisionEnabled = true;
                p.shapeRadius = 1.9f;
                p.bursts.Add(new ParticleBurst(0f, 200));
            },
            world: world,
            hitCounter: true);
        // Each wall is 4 wide, so they cover x from -4 to 0 and from 0 to 4 and meet in front of
        // the emitter. The 1.9 radius stays inside their half height of 2, which is why all 200
        // particles must strike one or the other.
        ParticleFixture.Wall(sim, world, "Left", 0.15f, x: -2f);
        ParticleFixture.Wall(sim, world, "Right", 0.15f, x: 2f);
        sim.Step(3);
        var counter = ps.GetComponent<HitCounter>()!;

        Assert.Equal(1, counter.ByObject["Left"]);
        Assert.Equal(1, counter.ByObject["Right"]);
        Assert.Equal(200, counter.Events);
    }

    [Theory]
    [InlineData(30, 120)]
    [InlineData(24, 60)]
    [InlineData(144, 50)]
    public void Stream_damage_does_not_depend_on_the_frame_rate(int slowFps, int fastFps)
    {
        // Runs the same three seconds of game time at a given frame rate, in a fresh simulation
        // and world so that no state carries over between the two runs.
        int Damage(int fps)
        {
            var world = new BoxWorld();
            var (sim, ps) = ParticleFixture.Create(Stream, fps, world, hitCounter: true);
            ParticleFixture.Wall(sim, world, "Target", 6f);
            sim.StepSeconds(3);
            return ps.GetComponent<HitCounter>()!.Hits;
        }

        // Three seconds at 20 a second emit about 60 particles, and the flight to the near face at
        // 5.9 takes about 0.2 s, so some 56 can land. The floor of 40 keeps two runs with few or
        // no hits from passing as equal.
        var slow = Damage(slowFps);
        Assert.True(slow > 40, $"only {slow} hits");
        Assert.Equal(slow, Damage(fastFps));
    }

    [Fact]
    public void Layers_outside_the_mask_are_not_struck()
    {
        var world = new BoxWorld();
        var (sim, ps) = ParticleFixture.Create(
            p =>
            {
                Stream(p);
                // Bits 0 and 9 are set, so layer 4 is left out. Glass stands nearer than Ground,
                // so hits on Ground also prove that the particles passed through Glass.
                p.collisionLayers = (1 << 0) | (1 << 9);
            },
            world: world,
            hitCounter: true);
        ParticleFixture.Wall(sim, world, "Glass", 3f, layer: 4);
        ParticleFixture.Wall(sim, world, "Ground", 6f, layer: 9);
        sim.StepSeconds(1);
        var counter = ps.GetComponent<HitCounter>()!;

        Assert.False(counter.ByObject.ContainsKey("Glass"));
        Assert.True(counter.ByObject["Ground"] > 5);
    }

    [Fact]
    public void Hits_reach_disabled_components_and_not_other_objects()
    {
        var world = new BoxWorld();
        var (sim, ps) = ParticleFixture.Create(Stream, world: world, hitCounter: true);
        var counter = ps.GetComponent<HitCounter>()!;
        // Disabling the component does not stop its hit reports, so a handler that must fall
        // silent has to check for itself.
        counter.Enabled = false;
        var target = ParticleFixture.Wall(sim, world, "Target", 6f);
        var onTarget = target.AddComponent<HitCounter>();
        sim.StepSeconds(1);

        Assert.True(counter.Hits > 5);
        Assert.Equal(0, onTarget.Hits);
    }

    [Fact]
    public void Bouncing_particles_are_reported_and_come_back()
    {
        var world = new BoxWorld();
        var (sim, ps) = ParticleFixture.Create(
            p =>
            {
                p.startSpeed = 10f;
                p.startLifetime = 10f;
                p.collisionEnabled = true;
                p.killOnCollision = false;
                p.bounce = 1f;
                p.bursts.Add(new ParticleBurst(0f, 1));
            },
            world: world,
            hitCounter: true);
        // The near face is at 1.9, reached after 0.19 s. With a bounce of 1 the particle keeps its
        // speed and flies back for the remaining 0.31 s, about 3.1 units, ending near z = -1.2.
        ParticleFixture.Wall(sim, world, "Wall", 2f);
        sim.StepSeconds(0.5);

        Assert.Equal(1, ps.GetComponent<HitCounter>()!.Hits);
        Assert.True(ps.Particles.Velocity(0).Z < -9f);
        Assert.True(ps.Particles.Position(0).Z < 1.9f);
    }

    [Fact]
    public void One_effect_object_moved_and_replayed_shows_at_the_new_point()
    {
        var (sim, effect) = ParticleFixture.Create(p =>
        {
            p.looping = false;
            p.duration = 0.3f;
            p.startSpeed = 0f;
            p.startLifetime = 1f;
            p.bursts.Add(new ParticleBurst(0f, 4));
        });
        // Five frames at 60 a second are about 0.08 s, so the first four particles are still alive
        // when the effect is replayed.
        sim.Step(5);

        var hitPoint = new Vector3(5f, 1f, 2f);
        effect.Transform.Position = hitPoint;
        effect.Play();
        sim.Step(1);

        // Play during a run fires the time-zero burst again without removing live particles: four
        // old ones stay at the origin and four new ones start at the hit point.
        Assert.Equal(8, effect.ParticleCount);
        var atNewPoint = Enumerable.Range(0, effect.ParticleCount).Count(i => Vector3.Distance(effect.Particles.Position(i), hitPoint) < 1e-3f);
        Assert.Equal(4, atNewPoint);
    }

    [Fact]
    public void Hits_and_steps_do_not_allocate()
    {
        var world = new BoxWorld();
        var (sim, ps) = ParticleFixture.Create(
            p =>
            {
                Stream(p);
                p.rateOverTime = 500f;
                p.shapeRadius = 3f;
            },
            world: world,
            hitCounter: true);
        ParticleFixture.Wall(sim, world, "Left", 6f, x: -2f);
        ParticleFixture.Wall(sim, world, "Right", 6f, x: 2f);
        // This warm-up lets buffers grow and puts both wall names in the counter's dictionary
        // before anything is measured.
        sim.StepSeconds(1);
        var manager = sim.Runtime.GetSystem<ParticleSystemManager>()!;
        var counter = ps.GetComponent<HitCounter>()!;
        var before = counter.Events;

        // A per-step allocation shows in every window; a one-off growth of a buffer to a new high-water
        // mark (or the runtime's own first-call work) shows in one at most, so the quietest window counts.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            // A full collection first: a path that leans on a weakly held runtime table allocates here every time.
            FullCollection.Run();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                // The manager is stepped directly, which leaves the rest of the frame out of the
                // measurement. Each window covers 200 × 0.02 = 4 s of game time.
                manager.PhysicsStep(0.02f);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }

        // Guards against an empty measurement: the three windows emit about 6000 particles in all,
        // and those that start above or below the walls miss them.
        Assert.True(counter.Events - before > 3000);
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void Without_a_collision_world_particles_fly_through()
    {
        var (sim, ps) = ParticleFixture.Create(Stream, hitCounter: true);
        sim.StepSeconds(1);

        Assert.Equal(0, ps.GetComponent<HitCounter>()!.Hits);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void Collision_world_can_come_from_the_runtimes_services()
    {
        var world = new BoxWorld();
        var (sim, ps) = ParticleFixture.Create(Stream, hitCounter: true);
        // Registered after the emitter has been spawned, so the test passes only if the world is
        // looked up later than that.
        sim.Runtime.Services.Register<IParticleCollisionWorld>(world);
        ParticleFixture.Wall(sim, world, "Target", 6f);
        sim.StepSeconds(1);

        Assert.True(ps.GetComponent<HitCounter>()!.Hits > 5);
    }

    [Fact]
    public void Handler_that_hides_its_emitter_mid_report_is_safe()
    {
        var world = new BoxWorld();
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            Stream(p);
            p.shapeRadius = 3f;
            p.bursts.Add(new ParticleBurst(0f, 50));
        }, world: world);
        ps.SceneObject.AddComponent<HideOnHit>();
        // Both walls stand at the same distance, so one step can strike the two of them, and the
        // first report then hides the emitter while the second is still due.
        ParticleFixture.Wall(sim, world, "Left", 1f, x: -2f);
        ParticleFixture.Wall(sim, world, "Right", 1f, x: 2f);
        sim.StepSeconds(0.5);

        Assert.False(ps.SceneObject.ActiveSelf);
        Assert.Equal(0, ps.ParticleCount);
    }

    private sealed class HideOnHit : Component
    {
        protected internal override void OnParticleHit(SceneObject other) => SceneObject.SetActive(false);
    }
}
