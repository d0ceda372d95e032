using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Tests.Navigation;

/// <summary>A headless runtime at 60 frames per second with one walkable network built by the test.</summary>
internal sealed class NavigationFixture
{
    public NavigationFixture() => Sim = new Simulation(60);

    public Simulation Sim { get; }

    public Runtime Runtime => Sim.Runtime;

    public RecordingLog Log => (RecordingLog)Sim.Log;

    public NavigationSystem Navigation => NavigationSystem.For(Runtime);

    /// <summary>A network of <paramref name="points"/> joined by <paramref name="links"/> (index pairs), all of one half width.</summary>
    public WalkableNetwork Network(Vector3[] points, (int From, int To)[] links, float halfWidth = 1f, string name = "Network")
    {
        var network = Runtime.CreateObject(name).AddComponent<WalkableNetwork>();
        foreach (var p in points)
        {
            network.AddPoint(p);
        }

        foreach (var (from, to) in links)
        {
            network.Link(from, to, halfWidth);
        }

        return network;
    }

    /// <summary>A straight corridor along +Z from the origin.</summary>
    public WalkableNetwork Corridor(float length, float halfWidth = 1f) =>
        Network(new[] { Vector3.Zero, new Vector3(0f, 0f, length) }, new[] { (0, 1) }, halfWidth);

    public NavigationAgent Agent(string name, Vector3 position, float speed = 1f, float yaw = 0f)
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, Platform.Mathematics.Rotation.Euler(0f, yaw, 0f));
        var agent = obj.AddComponent<NavigationAgent>();
        agent.speed = speed;
        return agent;
    }

    /// <summary>An agent with a kinematic capsule body, standing on a floor that the fixture adds.</summary>
    public NavigationAgent BodyAgent(string name, Vector3 position, float speed = 1f)
    {
        var agent = Agent(name, position, speed);
        var capsule = agent.SceneObject.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.7f;
        capsule.center = new Vector3(0f, 0.85f, 0f);
        var body = agent.SceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.freezeRotation = true;
        return agent;
    }

    public SceneObject Floor()
    {
        var floor = Runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        return floor;
    }

    public void Step(int frames = 1) => Sim.Step(frames);

    public static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)));
}
