using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Tests.Physics;

namespace Morphstrike.Platform.Tests.Effects;

/// <summary>White water where bodies cross a splashing surface, and the fixed ring of splash emitters.</summary>
public sealed class SplashTests
{
    /// <summary>A 40 × 40 sea at y = 0, turned 30° about the vertical like a level's frame.</summary>
    private const float SeaSize = 40f;

    /// <summary>Every case starts a quarter of a second of travel from the water: at 50 frames a second, one 0.02 s step a frame, it crosses in frame 13.</summary>
    private const int CrossingFrame = 13;

    public static TheoryData<string, Vector3, Vector3, float, bool> Crossings => new()
    {
        // case, start on the water's plane (height set from the velocity), velocity, mass, splashes
        { "a missile diving in", new Vector3(2f, 0f, 3f), new Vector3(6f, -40f, 0f), 1f, true },
        { "a wreck falling in", new Vector3(-5f, 0f, 4f), new Vector3(0f, -12f, 2f), 30f, true },
        { "a shark breaking the surface", new Vector3(6f, 0f, -6f), new Vector3(3f, 8f, 0f), 3f, true },
        { "a swimmer bobbing at the surface", new Vector3(1f, 0f, 1f), new Vector3(0f, -1.5f, 0f), 3f, false },
        { "a body falling beyond the sea", new Vector3(0f, 0f, 30f), new Vector3(0f, -20f, 0f), 1f, false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_body_crossing_the_water_fast_splashes_at_the_crossing_on_its_frame(string name, Vector3 start, Vector3 velocity, float mass, bool splashes)
    {
        using var scene = new PhysicsTestScene();
        var sea = Sea(scene.Runtime);
        var body = scene.Sphere(name, start - (velocity * 0.25f), radius: 0.3f, gravity: false);
        body.GetComponent<Rigidbody>()!.mass = mass;
        scene.Step();
        body.GetComponent<Rigidbody>()!.Velocity = velocity;
        for (var frame = 1; frame < CrossingFrame; frame++)
        {
            scene.Step();
            Assert.True(MathF.Sign(body.Transform.Position.Y) == -MathF.Sign(velocity.Y), $"{name}: not across yet on frame {frame}");
            Assert.Equal(0L, sea.PlacedTotal);
        }

        scene.Step();
        Assert.True(MathF.Sign(body.Transform.Position.Y) == MathF.Sign(velocity.Y), $"{name}: across on frame {CrossingFrame}");
        if (!splashes)
        {
            Assert.Equal(0L, sea.PlacedTotal);
            Assert.Equal(0, sea.LiveCount);
            return;
        }

        Assert.Equal(1L, sea.PlacedTotal);
        var slot = Enumerable.Range(0, Splashes.Capacity).Single(i => sea.SplashAt(i) is not null);
        Assert.True(sea.Placed(slot, out var at, out var size));
        Assert.True(Vector3.Distance(start, at) < 1e-3f, $"{name}: the splash is at {at}, the body crossed at {start}");
        Assert.Equal(Splashes.SizeFor(mass), size, 4);

        // One crossing, one splash: the body swims or sinks on without another.
        scene.Step(10);
        Assert.Equal(1L, sea.PlacedTotal);
    }

    [Fact]
    public void Heavier_bodies_throw_bigger_splashes_within_bounds()
    {
        var masses = new[] { 0f, 1f, 5f, 30f, 200f, 5000f };
        var sizes = masses.Select(Splashes.SizeFor).ToArray();
        Assert.Equal(sizes.OrderBy(s => s), sizes);
        Assert.Equal(1f, Splashes.SizeFor(1f), 4);
        Assert.All(sizes, s => Assert.InRange(s, 0.6f, 2.4f));
        Assert.True(Splashes.SizeFor(30f) > 4f * Splashes.BulletSize, "a wreck's splash is far bigger than a bullet's");
    }

    [Fact]
    public void Splashes_are_capped_and_the_oldest_is_reused_first()
    {
        using var scene = new PhysicsTestScene();
        var sea = Sea(scene.Runtime);
        scene.Step();
        var placed = new List<SceneObject>();
        for (var i = 0; i < Splashes.Capacity; i++)
        {
            placed.Add(sea.Place(new Vector3(i, 0f, 0f), 1f));
            scene.Step();
        }

        Assert.Equal(Splashes.Capacity, placed.Distinct().Count());
        Assert.Equal(Splashes.Capacity, sea.LiveCount);

        var reused = sea.Place(new Vector3(-9f, 0f, 0f), 1f);
        Assert.Same(placed[0], reused);
        Assert.Equal(-9f, reused.Transform.Position.X, 3);
        scene.Step();
        Assert.Same(placed[1], sea.Place(new Vector3(-8f, 0f, 0f), 1f));
        Assert.Equal(Splashes.Capacity, sea.LiveCount);
        Assert.Equal(Splashes.Capacity, scene.Runtime.Roots.Count(r => r.Name == "Splash"));

        // Each splash dies out and lets its emitter go.
        scene.Step(150);
        Assert.Equal(0, sea.LiveCount);
        Assert.All(placed, p => Assert.All(p.GetComponentsInChildren<ParticleSystem>(), e => Assert.Equal(0, e.ParticleCount)));
        Assert.Same(placed[0], sea.Place(Vector3.Zero, 1f));
    }

    /// <summary>
    /// The figure is the quietest of several windows of splashes, as the fight's allocation test takes
    /// it: a splash that allocates every time leaves no window empty, while the run time's own first
    /// calls (compiling a method again, say) cannot fail it.
    /// </summary>
    [Fact]
    public void Once_the_ring_is_made_splashing_allocates_nothing()
    {
        using var scene = new PhysicsTestScene();
        var sea = Sea(scene.Runtime);
        scene.Step();
        for (var i = 0; i < Splashes.Capacity; i++)
        {
            sea.Place(new Vector3(i, 0f, 0f), 1f + (i * 0.1f));
        }

        scene.Step(150);
        var quietest = long.MaxValue;
        for (var window = 0; window < 6; window++)
        {
            // A full collection first: a path that leans on a weakly held runtime table allocates here every time.
            FullCollection.Run();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Splashes.Capacity; i++)
            {
                sea.Place(new Vector3(i % 7, 0f, i % 5), 0.5f + (i % 4 * 0.5f));
                scene.Step();
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(Splashes.Capacity, sea.LiveCount);
        }

        Assert.Equal(0L, quietest);
    }

    [Fact]
    public void A_particle_bullet_splashes_where_it_goes_into_the_water_but_not_where_it_strikes_first()
    {
        using var scene = new PhysicsTestScene();
        var sea = Sea(scene.Runtime);

        // A wall standing in the water 4 units along +x, reaching down below the surface.
        scene.Box("Wall", new Vector3(4f, 0f, 10f), new Vector3(0.5f, 6f, 6f), body: false);
        var guns = new[] { Gun(scene.Runtime, new Vector3(0f, 2f, 0f), Vector3.Normalize(new Vector3(0f, -1f, 1f))), Gun(scene.Runtime, new Vector3(0f, 2f, 10f), Vector3.Normalize(new Vector3(1f, -0.2f, 0f))) };
        scene.Step();
        guns[0].Emit(1);
        guns[1].Emit(1);
        scene.Step(10);

        Assert.Equal(1L, sea.PlacedTotal);
        var slot = Enumerable.Range(0, Splashes.Capacity).Single(i => sea.SplashAt(i) is not null);
        Assert.True(sea.Placed(slot, out var at, out var size));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), at) < 1e-3f, $"the splash is at {at}");
        Assert.Equal(Splashes.BulletSize, size, 4);
    }

    private static Splashes Sea(Runtime runtime)
    {
        var water = runtime.CreateObject("Water");
        water.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        water.Transform.LocalScale = new Vector3(SeaSize, 1f, SeaSize);
        water.AddComponent<SplashSurface>();
        var splashes = Splashes.For(runtime);
        Assert.Equal(1, splashes.SurfaceCount);
        return splashes;
    }

    private static ParticleSystem Gun(Runtime runtime, Vector3 at, Vector3 aim)
    {
        var gun = runtime.CreateObject("Gun");
        gun.Transform.Position = at;
        gun.Transform.Rotation = Rotation.LookRotation(aim);
        var p = gun.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.shapeAngle = 0f;
        p.shapeRadius = 0f;
        p.startSpeed = 60f;
        p.startLifetime = 1f;
        p.collisionEnabled = true;
        p.splashOnWater = true;
        p.rateOverTime = 0f;
        p.Stop();
        return p;
    }
}
