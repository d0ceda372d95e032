using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Input;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.UI;

namespace Morphstrike.Game.Tests.Cameras;

/// <summary>A bare runtime with the interface, virtual controls and physics, stepped in exact frames.</summary>
internal sealed class CameraWorld
{
    public CameraWorld(int framesPerSecond = 60)
    {
        Sim = new Simulation(framesPerSecond);
        UI = UISystem.Install(Runtime);
        Physics = PhysicsWorld.For(Runtime);
    }

    public Simulation Sim { get; }

    public Runtime Runtime => Sim.Runtime;

    public UISystem UI { get; }

    public VirtualInput Input => UI.Input;

    public PhysicsWorld Physics { get; }

    public void Step(int frames = 1) => Sim.Step(frames);

    /// <summary>A static wall of the given layer, a box centred at <paramref name="centre"/>.</summary>
    public SceneObject Wall(System.Numerics.Vector3 centre, System.Numerics.Vector3 size, int layer)
    {
        var wall = Runtime.CreateObject("Wall");
        wall.Layer = layer;
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }
}
