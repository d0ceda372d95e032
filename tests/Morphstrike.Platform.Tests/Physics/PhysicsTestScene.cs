/*
 * Builds the small worlds the physics tests run in: a Simulation without a display, a log that
 * keeps its lines, and the PhysicsWorld of that runtime. Tests add objects through the helpers,
 * advance time with Step and read the results from the objects, Physics or Errors. Each test owns
 * its scene and disposes it, which disposes the physics world.
 */
using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Physics;

/// <summary>A headless runtime with its physics world and helpers that build bodies and ground.</summary>
internal sealed class PhysicsTestScene : IDisposable
{
    /// <summary>
    /// The order matters: Sim takes the log, and Runtime reads Sim, so Physics can only be made
    /// last. At 50 frames per second a frame lasts 0.02 s.
    /// </summary>
    public PhysicsTestScene(int framesPerSecond = 50)
    {
        Log = new RecordingLog();
        Sim = new Simulation(framesPerSecond, log: Log);
        Physics = PhysicsWorld.For(Runtime);
    }

    public Simulation Sim { get; }

    public RecordingLog Log { get; }

    public Runtime Runtime => Sim.Runtime;

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// Evaluated anew at each enumeration, so it shows errors logged up to that moment.
    /// </summary>
    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>A static 200 × 1 × 200 box whose top face is at y = 0.</summary>
    public SceneObject Ground(float friction = PhysicsMaterial.DefaultFriction, int layer = 0)
    {
        var ground = Runtime.CreateObject("Ground");
        ground.Layer = layer;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(200, 1, 200);
        box.friction = friction;
        return ground;
    }

    /// <summary>
    /// The position is the box's centre, so a unit box stands on the ground at y = 0.5. With body
    /// false it is a fixed obstacle, and mass and gravity have no effect.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool body = true, bool gravity = true, int layer = 0)
    {
        var obj = Runtime.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        if (body)
        {
            var rb = obj.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.useGravity = gravity;
        }

        return obj;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius = 0.5f, bool body = true, bool gravity = true, bool trigger = false, int layer = 0)
    {
        var obj = Runtime.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        if (body)
        {
            obj.AddComponent<Rigidbody>().useGravity = gravity;
        }

        return obj;
    }

    /// <summary>A static trigger box (no body).</summary>
    public SceneObject TriggerBox(string name, Vector3 position, Vector3 size)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return obj;
    }

    /// <summary>
    /// Counts frames, not physics steps: with a time scale of zero, frames pass without a step.
    /// </summary>
    public void Step(int frames = 1) => Sim.Step(frames);

    public void Dispose() => Physics.Dispose();
}
