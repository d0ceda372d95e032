/*
 * Tests when particles are emitted, how they move and look, and how an emitter is started, stopped
 * and hidden, all without a collision world. Each test authors an emitter through ParticleFixture,
 * steps the simulation by frames or seconds of game time, then reads the live count or the
 * per-particle view. The fixture zeroes rate, angle and radius first, so a test sees just the
 * emission it asks for, starting at a single point along +Z. Many tests set a lifetime of 100 s so
 * that no particle dies and the live count equals the number emitted.
 */
using System.Numerics;
using Morphstrike.Platform.Animation;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Tests.Effects;

public class ParticleEmissionTests
{
    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(5f, 2.0, 10)]
    [InlineData(50f, 0.5, 25)]
    [InlineData(0f, 1.0, 0)]
    public void Emits_at_its_rate_over_game_time(float rate, double seconds, int expected)
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.rateOverTime = rate;
            p.startLifetime = 100f;
        });
        sim.StepSeconds(seconds);

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_a_run_that_does_not_loop_ends()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.looping = false;
            p.duration = 1f;
            p.startLifetime = 0.8f;
            p.bursts.Add(new ParticleBurst(0f, 5));
            p.bursts.Add(new ParticleBurst(0.5f, 3));
        });
        // The burst at time 0 fires as the emitter is first shown, before any step.
        Assert.Equal(5, ps.ParticleCount);

        sim.StepSeconds(0.6);
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsEmitting);

        // At 1.1 s the run is past its 1 s duration and the first five particles died at 0.8 s,
        // but the second burst lives until 1.3 s. IsPlaying therefore stays true after IsEmitting
        // has turned false, until the last particle is gone.
        sim.StepSeconds(0.5);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);

        sim.StepSeconds(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Looping_run_repeats_its_bursts_every_duration()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.duration = 0.5f;
            p.startLifetime = 100f;
            p.bursts.Add(new ParticleBurst(0f, 2));
        });
        // Bursts fall at 0, 0.5, 1, 1.5 and 2 s, giving 5 × 2 = 10. The extra 0.01 s takes the run
        // past the one at 2 s.
        sim.StepSeconds(2.01);

        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Particles_leave_along_forward_at_start_speed_and_fall_with_gravity()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.startSpeed = 10f;
            p.gravityModifier = 1f;
            p.startLifetime = 100f;
            p.bursts.Add(new ParticleBurst(0f, 1));
        });
        sim.StepSeconds(0.5);

        var pos = ps.Particles.Position(0);
        Assert.Equal(5f, pos.Z, 3);
        // Exact free fall over 0.5 s at about 9.8 is 1.23 units; the range leaves room for the
        // error of stepwise integration.
        Assert.InRange(pos.Y, -1.3f, -1.1f);
    }

    [Fact]
    public void New_particles_follow_the_emitters_current_aim()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.rateOverTime = 50f;
            p.startSpeed = 10f;
            p.startLifetime = 100f;
        });
        sim.Step(6);
        // A quarter turn about the vertical takes forward from +Z to +X. Particles already in
        // flight keep their velocity, so both directions occur afterwards.
        ps.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var before = ps.ParticleCount;
        sim.Step(6);

        var view = ps.Particles;
        for (var i = 0; i < view.Count; i++)
        {
            var v = view.Velocity(i);
            Assert.True(v.Z > 9.9f || v.X > 9.9f, $"particle {i} goes {v}");
        }

        // The 1 taken off tolerates a single new particle that still left along the old aim.
        Assert.True(Enumerable.Range(0, view.Count).Count(i => view.Velocity(i).X > 9.9f) >= view.Count - before - 1);
    }

    [Fact]
    public void Cone_spreads_directions_within_its_angle()
    {
        var (_, ps) = ParticleFixture.Create(p =>
        {
            p.shapeAngle = 20f;
            p.startLifetime = 100f;
            p.bursts.Add(new ParticleBurst(0f, 200));
        });
        var view = ps.Particles;
        var widest = 0f;
        for (var i = 0; i < view.Count; i++)
        {
            widest = MathF.Max(widest, Mathx.Angle(view.Velocity(i), Vector3.UnitZ));
        }

        // The upper bound allows for rounding at the cone's edge, and the lower one shows that 200
        // particles fill the cone instead of bunching round its axis.
        Assert.InRange(widest, 15f, 20.01f);
    }

    [Fact]
    public void Lifetime_size_and_colour_over_life_reach_the_view()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.startColor = new Color(1f, 0.5f, 0f);
            p.sizeOverLifetime = new Curve<float>(CurveInterpolation.Linear, new(0f, 1f), new(1f, 0f));
            p.colorOverLifetime = ColorGradient.Of(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
            p.bursts.Add(new ParticleBurst(0f, 1));
        });
        sim.StepSeconds(0.5);

        // Curve and gradient multiply the start values. At half life size is 2 × 0.5 = 1, alpha 1
        // × 0.5 and green 0.5 × 1.
        Assert.Equal(1f, ps.Particles.Size(0), 2);
        Assert.Equal(0.5f, ps.Particles.Color(0).A, 2);
        Assert.Equal(0.5f, ps.Particles.Color(0).G, 2);

        sim.StepSeconds(0.6);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void Simulation_space_decides_whether_particles_move_with_the_emitter(ParticleSimulationSpace space, float expectedX)
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.simulationSpace = space;
            p.startSpeed = 0f;
            p.startLifetime = 100f;
            p.bursts.Add(new ParticleBurst(0f, 1));
        });
        sim.Step(5);
        // The particle has no speed of its own, so a change in its X can come only from the
        // emitter's move: none in world space, the full 10 in local space.
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        sim.Step(5);

        Assert.Equal(expectedX, ps.Particles.Position(0).X, 4);
    }

    [Fact]
    public void Stop_ends_emission_clear_removes_particles_and_play_starts_again()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.rateOverTime = 50f;
            p.startLifetime = 100f;
        });
        sim.StepSeconds(0.2);
        ps.Stop();
        var stopped = ps.ParticleCount;
        sim.StepSeconds(0.2);

        // After Stop, IsPlaying is false even though particles are still alive, unlike a run that
        // ends by reaching its duration.
        Assert.False(ps.IsPlaying);
        Assert.Equal(stopped, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        sim.StepSeconds(0.2);
        Assert.True(ps.IsPlaying);
        // Exactly 0.2 × 50 = 10, so the replay neither keeps old particles nor carries over a
        // part-emitted one.
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Showing_plays_hiding_clears_and_time_scale_zero_freezes()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.rateOverTime = 50f;
            p.startLifetime = 100f;
        });
        ps.SceneObject.SetActive(false);
        sim.StepSeconds(0.2);
        Assert.Equal(0, ps.ParticleCount);

        // Showing the object starts emission without a call to Play, and the time spent hidden is
        // not made up: 0.2 s after showing there are 10 particles, not 20.
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        sim.StepSeconds(0.2);
        Assert.Equal(10, ps.ParticleCount);

        sim.Runtime.Clock.TimeScale = 0f;
        var frozen = ps.Particles.Position(0);
        sim.StepSeconds(1);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(frozen, ps.Particles.Position(0));
    }

    [Fact]
    public void Capacity_caps_live_particles()
    {
        var (sim, ps) = ParticleFixture.Create(p =>
        {
            p.maxParticles = 7;
            p.startLifetime = 100f;
            // The burst asks for 20 against a capacity of 7, and the surplus is dropped without an
            // error.
            p.bursts.Add(new ParticleBurst(0f, 20));
        });
        sim.Step();

        Assert.Equal(7, ps.ParticleCount);
    }
}
