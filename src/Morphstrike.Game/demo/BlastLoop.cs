using System.Numerics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Demo;

/// <summary>
/// Throws a stack of boxes with an explosion, then builds the stack again, over and over: a short
/// showcase of bodies, contacts, sleeping and the explosion rule in the world demo.
/// </summary>
public sealed class BlastLoop : Component
{
    public SceneObject? stack;
    public float firstBlast = 2f;
    public float interval = 6f;
    public float strength = 900f;
    public float radius = 8f;
    public float upwardsModifier = 1.5f;

    private readonly List<(Rigidbody Body, Vector3 Position, Quaternion Rotation)> _start = new();

    /// <summary>Explosions so far.</summary>
    public int Blasts { get; private set; }

    public void Blast()
    {
        Blasts++;
        var centre = Transform.Position;
        foreach (var (body, _, _) in _start)
        {
            body.AddExplosionForce(strength, centre, radius, upwardsModifier);
        }
    }

    public void Restack()
    {
        foreach (var (body, position, rotation) in _start)
        {
            body.Transform.SetPositionAndRotation(position, rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnFirstFrame()
    {
        if (stack is null)
        {
            return;
        }

        foreach (var body in stack.GetComponentsInChildren<Rigidbody>())
        {
            _start.Add((body, body.Transform.Position, body.Transform.Rotation));
        }

        ScheduleRepeating(nameof(Blast), firstBlast, interval);
        ScheduleRepeating(nameof(Restack), firstBlast + (interval * 0.75), interval);
    }
}
