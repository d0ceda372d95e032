/*
 * Steps a headless simulation frame by frame and reads the state of each effect between steps, so
 * durations are checked as frame counts. The streak tests need no simulation and check the
 * geometry that ParticleStreak.Of returns. Shot flashes and scorch marks come from pools looked up
 * through For with the runtime; tests fill them to Capacity to see which object is reused. Blast
 * builds the template that the scorch tests spawn, and ParticleFixture sets up the particle
 * systems for the ring and damping tests.
 */
using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Tests.Physics;

namespace Morphstrike.Platform.Tests.Effects;

/// <summary>The fight's effect pieces: tracer streaks, muzzle flashes, scorch marks, dust rings, damping and size spread.</summary>
public sealed class CombatEffectTests
{
    /// <summary>
    /// In these rows speed times stretch is larger than the width, as in 80 × 0.05 = 4 against 0.2.
    /// The lower limit on the length is therefore tested only by the streak that stands still.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, Vector3> Streaks => new()
    {
        // head, velocity, stretch, width, eye
        { new Vector3(0f, 2f, 10f), new Vector3(0f, 0f, 80f), 0.05f, 0.2f, new Vector3(0f, 3f, 0f) },
        { new Vector3(5f, 1f, 0f), new Vector3(-60f, 0f, 0f), 0.07f, 0.25f, new Vector3(0f, 10f, 10f) },
        { new Vector3(0f, 0f, 0f), new Vector3(30f, 40f, 0f), 0.1f, 0.3f, new Vector3(0f, 0f, -20f) },
        { new Vector3(1f, 1f, 1f), new Vector3(0f, -9f, 2f), 0.03f, 0.1f, new Vector3(8f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void A_tracer_streak_lies_along_its_velocity_and_turns_its_width_across_the_view(Vector3 head, Vector3 velocity, float stretch, float width, Vector3 eye)
    {
        var streak = ParticleStreak.Of(head, velocity, stretch, width, eye);

        Assert.Equal(head, streak.Head);
        var axis = streak.Axis;
        var along = Vector3.Normalize(velocity);
        // The product of two unit vectors is close to 1 only if they point the same way, so a
        // streak running backwards fails too.
        Assert.True(Vector3.Dot(Vector3.Normalize(axis), along) > 0.9999f, $"the streak runs {axis}, the bullet flies {velocity}");
        Assert.Equal(MathF.Max(velocity.Length() * stretch, width), axis.Length(), 3);
        // Side reaches from the centre line to one edge, so it is half the width.
        Assert.Equal(width / 2f, streak.Side.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(streak.Side, along), 3);
        // The view direction is taken from the middle of the streak. It is not normalised, so its
        // length scales any rounding error, and the check below compares two decimals.
        var toEye = eye - ((streak.Head + streak.Tail) / 2f);
        Assert.Equal(0f, Vector3.Dot(streak.Side, toEye), 2);
    }

    [Fact]
    public void A_streak_seen_end_on_or_standing_still_keeps_its_width()
    {
        // The eye lies on the line of flight, so view and velocity are parallel and their cross
        // product is zero. Any side at right angles will do, and only its length and angle are
        // checked.
        var endOn = ParticleStreak.Of(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 50f), 0.05f, 0.2f, new Vector3(0f, 0f, -5f));
        Assert.Equal(0.1f, endOn.Side.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(endOn.Side, Vector3.UnitZ), 4);

        // Zero velocity has no direction to normalise. The length falls back to the width, max(0,
        // 0.4) = 0.4, and the side is half of that.
        var still = ParticleStreak.Of(Vector3.Zero, Vector3.Zero, 0.05f, 0.4f, new Vector3(0f, 0f, -5f));
        Assert.Equal(0.4f, still.Axis.Length(), 4);
        Assert.Equal(0.2f, still.Side.Length(), 4);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_muzzle_flash_shows_on_each_shot_frame_and_hides_after_its_frames(int flashFrames)
    {
        // Five shots a second at 60 frames a second: a shot every 12 frames, the first on the frame fire starts.
        var sim = new Simulation(60);
        var gun = sim.Runtime.CreateObject("Gun");
        var stream = gun.AddComponent<ParticleSystem>();
        stream.playOnAwake = false;
        stream.rateOverTime = 5f;
        stream.startLifetime = 0.5f;
        stream.bursts.Add(new ParticleBurst(0f, 1));
        // Adding the component to a live object has already started it, so clearing playOnAwake
        // afterwards is not enough. Stop holds fire until Play below.
        stream.Stop();
        var flash = sim.Runtime.CreateObject("Flash", gun);
        var muzzle = gun.AddComponent<MuzzleFlash>();
        muzzle.flash = flash;
        muzzle.flashFrames = flashFrames;
        // The flash object starts out active, so these frames also show that MuzzleFlash hides it
        // without a shot.
        sim.Step(3);
        Assert.False(flash.ActiveSelf, "no flash before the first shot");

        var shown = new List<int>();
        var shots = new List<int>();
        // Taken before Play, so that only particles emitted from then on count as shots.
        var seen = stream.EmittedTotal;
        stream.Play();
        for (var f = 0; f < 36; f++)
        {
            sim.Step();
            // The total changes only on a frame that emits, which marks that frame as a shot.
            if (stream.EmittedTotal != seen)
            {
                shots.Add(f);
                seen = stream.EmittedTotal;
            }

            if (flash.ActiveSelf)
            {
                shown.Add(f);
            }
        }

        // Without shots both frame lists would be empty and the comparison below would pass for
        // nothing.
        Assert.True(shots.Count >= 3, $"shots on frames {string.Join(", ", shots)}");
        // Derived from the shots that were seen, so the test ties the flash to the shot and not to
        // exact firing times. A shot on frame 12 with three flash frames expects 12, 13 and 14.
        var expected = new SortedSet<int>();
        foreach (var shot in shots)
        {
            for (var k = 0; k < flashFrames; k++)
            {
                expected.Add(shot + k);
            }
        }

        // A shot near the end can expect frames that were never run: frame 35 with five flash
        // frames would reach 39.
        expected.RemoveWhere(f => f >= 36);
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_muzzle_flash_stays_dark_while_the_gun_does_not_fire()
    {
        var sim = new Simulation(60);
        var gun = sim.Runtime.CreateObject("Gun");
        var stream = gun.AddComponent<ParticleSystem>();
        stream.playOnAwake = false;

        // Added to a live object it started at once; the gun is held, not fired.
        stream.Stop();
        var flash = sim.Runtime.CreateObject("Flash", gun);
        var muzzle = gun.AddComponent<MuzzleFlash>();
        muzzle.flash = flash;
        for (var f = 0; f < 60; f++)
        {
            sim.Step();
            Assert.False(flash.ActiveSelf, $"flash on frame {f} with no shot");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_spawned_shot_lights_a_flash_at_its_muzzle_for_its_frames_and_the_flash_stays_behind(int frames)
    {
        var sim = new Simulation(60);
        // Created outside the runtime, this is only a template; the flash appears once Spawn makes
        // a live copy.
        var shot = new SceneObject("Shot");
        var flash = shot.AddComponent<FlashOnSpawn>();
        flash.frames = frames;
        sim.Step();

        var muzzle = new Vector3(2f, 1.5f, 0f);
        var copy = sim.Runtime.Spawn(shot, muzzle, Rotation.Euler(0f, 90f, 0f));
        // The flash is a root of its own and not a child of the shot, and Single also fails if
        // there were two.
        var lit = sim.Runtime.Roots.Single(r => r.Name == "ShotFlash");
        for (var f = 0; f < frames; f++)
        {
            // Checked before the step, so the moment of spawning counts as the first frame: with
            // one frame it is lit now and dark after a single step.
            Assert.True(lit.ActiveSelf, $"showing {f} frames after the shot");
            sim.Step();
            // Moves the shot away by hand. A flash attached to it would move along and fail the
            // position check.
            copy.Transform.Position += new Vector3(1.3f, 0f, 0f);
            Assert.Equal(muzzle, lit.Transform.Position);
            // The spawn rotation of 90 degrees about Y turns forward to +X.
            Assert.True(Vector3.Dot(lit.Transform.Forward, Vector3.UnitX) > 0.999f, "along the barrel");
        }

        Assert.False(lit.ActiveSelf, $"dark {frames} frames after the shot");
        Assert.Equal(0, ShotFlashes.For(sim.Runtime).ShowingCount);
    }

    [Fact]
    public void Shot_flashes_are_capped_and_the_oldest_is_relit_first()
    {
        var sim = new Simulation(60);
        sim.Step();
        var flashes = ShotFlashes.For(sim.Runtime);
        var lit = new List<SceneObject>();
        for (var i = 0; i < ShotFlashes.Capacity; i++)
        {
            // No step runs while the pool fills, so none of these flashes can run out. The reuse
            // below is then caused by the full pool alone.
            lit.Add(flashes.Show(new Vector3(i, 0f, 0f), Quaternion.Identity, 1f, 30));
        }

        Assert.Equal(ShotFlashes.Capacity, lit.Distinct().Count());
        // Relighting the first makes it the newest, so the next call has to take the second.
        Assert.Same(lit[0], flashes.Show(new Vector3(-5f, 0f, 0f), Quaternion.Identity, 1f, 30));
        Assert.Same(lit[1], flashes.Show(new Vector3(-6f, 0f, 0f), Quaternion.Identity, 1f, 30));
        Assert.Equal(ShotFlashes.Capacity, flashes.ShowingCount);
        Assert.Equal(ShotFlashes.Capacity, sim.Runtime.Roots.Count(r => r.Name == "ShotFlash"));
    }

    [Fact]
    public void A_blast_leaves_a_scorch_mark_on_the_ground_below_it_through_bodies_and_it_goes_after_its_lifetime()
    {
        using var scene = new PhysicsTestScene(framesPerSecond: 50);
        scene.Ground();
        // The box reaches up to 1.2, between the blast at 1.5 and the ground. A search that
        // stopped at the first surface would put the mark on top of it. Being kinematic, the box
        // stays where it was placed.
        scene.Box("Wreck", new Vector3(3f, 0.6f, 0f), new Vector3(2f, 1.2f, 2f), gravity: false).GetComponent<Rigidbody>()!.isKinematic = true;
        scene.Sim.Step();
        var blast = Blast(lifetime: 2f);

        var copy = scene.Runtime.Spawn(blast, new Vector3(3f, 1.5f, 0f), Quaternion.Identity);
        var mark = copy.GetComponent<ScorchMark>()!.left;
        Assert.NotNull(mark);
        Assert.True(mark!.ActiveInHierarchy);
        Assert.Equal(3f, mark.Transform.Position.X, 3);
        Assert.Equal(ScorchMarks.Lift, mark.Transform.Position.Y, 3);
        Assert.Equal(1, ScorchMarks.For(scene.Runtime).LiveCount);
        var renderers = mark.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        // The alpha before fading, used as the reference below.
        var full = renderers[0].color.A;

        // 2 s at 50 frames a second: shown through frame 99 after the blast, fading over its last 30 %, gone on frame 100.
        scene.Sim.Step(80);
        // The mark lasts 2 × 50 = 100 frames and fades over the last 30, from frame 70, so frame
        // 80 falls within the fade.
        Assert.True(mark.ActiveInHierarchy);
        Assert.True(renderers[0].color.A < full && renderers[0].color.A > 0f, $"fading: {renderers[0].color.A} of {full}");
        scene.Sim.Step(19);
        Assert.True(mark.ActiveInHierarchy, "still there on frame 99");
        scene.Sim.Step();
        Assert.False(mark.ActiveInHierarchy, "gone on frame 100");
        Assert.Equal(0, ScorchMarks.For(scene.Runtime).LiveCount);
    }

    /// <summary>
    /// At height 30 the ground exists but lies beyond the reach of 4 that Blast sets. The negative
    /// height selects the case in which no ground is created.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(-0.5f)]
    public void A_blast_with_no_ground_within_reach_leaves_no_mark(float height)
    {
        using var scene = new PhysicsTestScene();
        if (height > 0f)
        {
            scene.Ground();
        }

        scene.Sim.Step();
        var copy = scene.Runtime.Spawn(Blast(lifetime: 5f), new Vector3(0f, height, 0f), Quaternion.Identity);
        Assert.Null(copy.GetComponent<ScorchMark>()!.left);
        Assert.Equal(0, ScorchMarks.For(scene.Runtime).LiveCount);
    }

    [Fact]
    public void Scorch_marks_are_capped_and_the_oldest_is_reused_first()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        scene.Sim.Step();
        var marks = ScorchMarks.For(scene.Runtime);
        var placed = new List<SceneObject>();
        for (var i = 0; i < ScorchMarks.Capacity; i++)
        {
            placed.Add(marks.Place(new Vector3(i * 3f, 0f, 0f), Vector3.UnitY, 1f, 30f));
            // A step after each mark gives every one a different age, so there is no doubt which
            // is the oldest.
            scene.Sim.Step();
        }

        // All marks must be different objects, which shows that nothing is reused before the pool
        // is full.
        Assert.Equal(ScorchMarks.Capacity, placed.Distinct().Count());
        Assert.Equal(ScorchMarks.Capacity, marks.LiveCount);
        // Compared again at the end: placing marks in a full pool must not create further objects.
        var objects = scene.Runtime.Roots.Count(r => r.Name == "ScorchMark");

        var reused = marks.Place(new Vector3(-50f, 0f, 0f), Vector3.UnitY, 1f, 30f);
        Assert.Same(placed[0], reused);
        Assert.Equal(-50f, reused.Transform.Position.X, 3);
        scene.Sim.Step();
        var next = marks.Place(new Vector3(-60f, 0f, 0f), Vector3.UnitY, 1f, 30f);
        Assert.Same(placed[1], next);
        Assert.Equal(ScorchMarks.Capacity, marks.LiveCount);
        Assert.Equal(objects, scene.Runtime.Roots.Count(r => r.Name == "ScorchMark"));
    }

    [Fact]
    public void A_scorch_mark_lies_flat_on_a_sloped_surface()
    {
        using var scene = new PhysicsTestScene();
        scene.Sim.Step();
        // Normalised because the dot product below compares directions and the expected position
        // multiplies this vector by Lift.
        var normal = Vector3.Normalize(new Vector3(1f, 2f, 0f));
        var mark = ScorchMarks.For(scene.Runtime).Place(Vector3.Zero, normal, 1f, 10f);
        Assert.True(Vector3.Dot(mark.Transform.Up, normal) > 0.9999f, $"mark up {mark.Transform.Up}");
        // The mark is raised along the surface normal and not straight up, so on a slope it also
        // shifts sideways.
        Assert.True(Vector3.Distance(normal * ScorchMarks.Lift, mark.Transform.Position) < 1e-5f, $"mark at {mark.Transform.Position}");
    }

    [Fact]
    public void A_dust_ring_leaves_sideways_round_its_centre()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.shape = ParticleShape.Ring;
            p.shapeRadius = 1f;
            p.shapeAngle = 10f;
            p.startSpeed = 5f;
            p.startLifetime = 1f;
            p.looping = false;
            p.bursts.Add(new ParticleBurst(0f, 40));
        });
        var view = ps.Particles;
        Assert.Equal(40, view.Count);
        // A unit direction tilted by at most 10 degrees towards +Z has a Z part of at most sin
        // 10°, about 0.174. The range check below adds a small margin for rounding.
        var sinMax = MathF.Sin(10f * Mathx.Deg2Rad);
        for (var i = 0; i < view.Count; i++)
        {
            var p = view.Position(i);
            // This holds only before the particles have travelled, since their start speed of 5
            // carries them outwards from the radius of 1.
            Assert.Equal(1f, new Vector2(p.X, p.Y).Length(), 3);
            Assert.Equal(0f, p.Z, 4);
            var v = Vector3.Normalize(view.Velocity(i));
            Assert.InRange(v.Z, -1e-4f, sinMax + 1e-4f);
            // Compares the flat part of the direction with the particle's own place on the ring.
            // The position needs no normalising because its length is already 1.
            Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(v.X, v.Y)), new Vector2(p.X, p.Y)) > 0.999f, "outwards from the centre");
        }

        _ = sim;
    }

    [Fact]
    public void Damping_slows_particles_and_sizes_spread_around_the_start_size()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.startSpeed = 10f;
            p.startLifetime = 5f;
            p.damping = 2f;
            p.sizeJitter = 0.5f;
            p.startSize = 1f;
            p.looping = false;
            p.bursts.Add(new ParticleBurst(0f, 20));
        });
        sim.Step(25);
        var view = ps.Particles;
        var sizes = new List<float>();
        for (var i = 0; i < view.Count; i++)
        {
            // Each particle started at speed 10, so it must have lost more than 30 % after the 25
            // steps.
            Assert.True(view.Velocity(i).Length() < 10f * 0.7f, $"speed {view.Velocity(i).Length()}");
            sizes.Add(view.Size(i));
        }

        // A jitter of 0.5 around the start size of 1 allows 0.5 to 1.5. The next check requires
        // the sizes to cover more than half of that range, so equal sizes fail.
        Assert.All(sizes, s => Assert.InRange(s, 0.5f, 1.5f));
        Assert.True(sizes.Max() - sizes.Min() > 0.5f, "sizes spread");
    }

    /// <summary>
    /// Returns a template outside any runtime, which the tests spawn. Its reach of 4 finds the
    /// ground from height 1.5 but not from 30.
    /// </summary>
    private static SceneObject Blast(float lifetime)
    {
        var blast = new SceneObject("Blast");
        blast.AddComponent<Upright>();
        var scorch = blast.AddComponent<ScorchMark>();
        scorch.radius = 2f;
        scorch.lifetime = lifetime;
        scorch.reach = 4f;
        return blast;
    }
}
