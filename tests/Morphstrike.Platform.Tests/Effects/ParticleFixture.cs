using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Effects;

internal static class ParticleFixture
{
    /// <summary>An emitter at the origin facing +Z, built as a template and spawned so its authored values are in place at its first show.</summary>
    public static (Simulation Sim, ParticleSystem System) Create(Action<ParticleSystem> author, int fps = 60, BoxWorld? world = null, bool hitCounter = false)
    {
        var sim = new Simulation(fps);
        var template = new SceneObject("Emitter");
        var ps = template.AddComponent<ParticleSystem>();
        ps.shapeAngle = 0f;
        ps.shapeRadius = 0f;
        ps.rateOverTime = 0f;
        author(ps);
        if (hitCounter)
        {
            template.AddComponent<HitCounter>();
        }

        if (world is not null)
        {
            ParticleSystemManager.For(sim.Runtime).CollisionWorld = world;
        }

        var live = sim.Runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);
        return (sim, live.GetComponent<ParticleSystem>()!);
    }

    /// <summary>A wall across +Z at distance <paramref name="z"/>, on a layer.</summary>
    public static SceneObject Wall(Simulation sim, BoxWorld world, string name, float z, int layer = 0, float x = 0f)
    {
        var wall = sim.Runtime.CreateObject(name);
        wall.Layer = layer;
        world.Add(wall, new Vector3(x, 0f, z), new Vector3(4f, 4f, 0.2f));
        return wall;
    }
}
