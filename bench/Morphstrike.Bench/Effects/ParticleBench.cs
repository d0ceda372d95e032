/*
 * Compares the cost of fifty colliding emitters stepped by the runtime with that of a bare array
 * loop. Build sets up the boxes and emitters, and Run warms them up, counts the live particles and
 * gives PlainParticles that same number, the same origins and the same collision world. The two
 * are then timed alternately, frame by frame. HitTally on each emitter counts collision reports,
 * whose total is printed beside the times.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Tests.Effects;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Bench.Effects;

/// <summary>
/// Fifty colliding streams run through the runtime, against a baseline that moves and casts the same
/// number of particles in a plain loop on the same step schedule. Prints the median and mean
/// milliseconds per frame of each and their ratio. Arguments: <c>--frames N</c> (default 600).
/// </summary>
public static class ParticleBench
{
    private const int Emitters = 50;
    private const int Fps = 60;

    public static void Run(string[] args)
    {
        var frames = 600;
        // Stopping one short keeps args[i + 1] in range. A value that is unparsable or not above
        // zero is ignored, and the last valid one wins.
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f > 0)
            {
                frames = f;
            }
        }

        var (sim, systems, world) = Build();
        // The warm-up outlasts the 1.5 second lifetime, so the streams have filled before the live
        // count is taken as the baseline's size. By rate alone that is about 200 × 1.5 = 300 per
        // emitter, well under maxParticles.
        sim.StepSeconds(2);
        var live = systems.Sum(s => s.ParticleCount);
        var origins = systems.Select(s => (s.Transform.Position, s.Transform.Forward)).ToArray();

        var emitterTimes = new double[frames];
        var baselineTimes = new double[frames];
        var baseline = new PlainParticles(live, origins, world);

        // Interleave the two so that machine noise hits both alike; the baseline keeps the same step schedule.
        var stopwatch = new Stopwatch();
        var source = new ManualTimeSource();
        var clock = new GameClock(source);
        for (var frame = 0; frame < frames; frame++)
        {
            stopwatch.Restart();
            sim.Step();
            emitterTimes[frame] = stopwatch.Elapsed.TotalMilliseconds;

            source.Advance(1.0 / Fps);
            // The clock decides how many fixed steps this frame owes, so the baseline runs exactly
            // that many. Advancing the clock stays outside the timed span.
            var steps = clock.BeginFrame();
            stopwatch.Restart();
            for (var s = 0; s < steps; s++)
            {
                baseline.Step(GameClock.FixedStep);
            }

            baselineTimes[frame] = stopwatch.Elapsed.TotalMilliseconds;
        }

        // Hits have been counted since the emitters were spawned, so this total includes the
        // warm-up.
        var hits = systems.Sum(s => s.GetComponent<HitTally>()!.Hits);
        Print("emitters (50, collisions)", emitterTimes);
        Print("plain loop baseline", baselineTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"live particles: {live}, reports over the run: {hits}, baseline casts per step: {baseline.Count}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio emitters / baseline: median {Stats.Median(emitterTimes) / Stats.Median(baselineTimes):0.00}x, mean {emitterTimes.Average() / baselineTimes.Average():0.00}x"));
    }

    private static (Simulation Sim, List<ParticleSystem> Systems, BoxWorld World) Build()
    {
        var sim = new Simulation(Fps, seed: 7);
        var world = new BoxWorld();
        for (var i = 0; i < 20; i++)
        {
            var target = sim.Runtime.CreateObject("Target" + i.ToString(CultureInfo.InvariantCulture));
            // Target 13 lands at x = 9, z = 28. At height 1 and size 2 the boxes rest on the
            // ground's top face at y = 0.
            world.Add(target, new Vector3((i - 10) * 3f, 1f, 25f + ((i % 4) * 3f)), new Vector3(2f, 2f, 2f));
        }

        var ground = sim.Runtime.CreateObject("Ground");
        world.Add(ground, new Vector3(0f, -0.5f, 20f), new Vector3(100f, 1f, 100f));
        ParticleSystemManager.For(sim.Runtime).CollisionWorld = world;

        var systems = new List<ParticleSystem>();
        for (var i = 0; i < Emitters; i++)
        {
            var template = new SceneObject("Gun");
            var ps = template.AddComponent<ParticleSystem>();
            ps.rateOverTime = 200f;
            ps.startSpeed = 30f;
            ps.startLifetime = 1.5f;
            ps.shapeAngle = 8f;
            ps.gravityModifier = 0.3f;
            ps.collisionEnabled = true;
            ps.maxParticles = 2000;
            template.AddComponent<HitTally>();
            // Ten guns to a row, rows 2 apart going back: gun 23 stands at x = -6, z = -4, with -1
            // as its second angle. That angle cycles through seven values from -3 to 3.
            var pos = new Vector3((i % 10 - 5) * 3f, 1.5f, -(i / 10) * 2f);
            var live = sim.Runtime.Spawn(template, pos, Rotation.Euler(-2f, (i % 7) - 3f, 0f));
            // The spawned object's system is collected, not the template's, since the spawned one
            // is what the simulation runs.
            systems.Add(live.GetComponent<ParticleSystem>()!);
        }

        return (sim, systems, world);
    }

    private static void Print(string name, double[] times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-28} median {Stats.Median(times):0.000} ms/frame, mean {times.Average():0.000} ms/frame"));

    /// <summary>The same work without components: arrays of particles moved, cast and respawned in a loop.</summary>
    private sealed class PlainParticles
    {
        private readonly Vector3[] _position;
        private readonly Vector3[] _velocity;
        private readonly (Vector3 Position, Vector3 Forward)[] _origins;
        private readonly BoxWorld _world;
        private readonly Random _random = new(7);

        /// <summary>
        /// Fills the arrays, then moves each particle on by up to one second of flight. Without
        /// that scatter, particles from one origin would travel together and hit in waves.
        /// </summary>
        public PlainParticles(int count, (Vector3, Vector3)[] origins, BoxWorld world)
        {
            Count = count;
            _position = new Vector3[count];
            _velocity = new Vector3[count];
            _origins = origins;
            _world = world;
            for (var i = 0; i < count; i++)
            {
                Respawn(i);
                _position[i] += _velocity[i] * (float)_random.NextDouble();
            }
        }

        public int Count { get; }

        /// <summary>
        /// Velocity takes gravity before the move, and each particle casts once per step. The 0.3
        /// here and the 30 in Respawn repeat the emitters' gravityModifier and startSpeed and must
        /// change with them.
        /// </summary>
        public void Step(float dt)
        {
            var gravity = ParticleSystem.Gravity * 0.3f * dt;
            for (var i = 0; i < _position.Length; i++)
            {
                _velocity[i] += gravity;
                var to = _position[i] + (_velocity[i] * dt);
                // A mask of -1 has every layer bit set, so no box is filtered out by layer.
                if (_world.CastSegment(_position[i], to, -1, out _))
                {
                    // A hit puts the particle back at its origin instead of removing it, which
                    // keeps the number of casts per step constant.
                    Respawn(i);
                    continue;
                }

                _position[i] = to;
            }
        }

        private void Respawn(int i)
        {
            // Deals particles out to the origins in turn: with 50 origins, particle 107 starts
            // from origin 7.
            var (position, forward) = _origins[i % _origins.Length];
            _position[i] = position;
            _velocity[i] = forward * 30f;
        }
    }
}
