using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Timing;

namespace Morphstrike.Game.Cameras;

/// <summary>
/// The vehicle forms' follow camera. Shark and plane move with physics, so it follows in the physics
/// step, easing towards a point behind and above the vehicle; a wall of the default layer between the
/// vehicle and that point snaps the camera onto the wall so the vehicle stays in sight.
/// </summary>
public abstract class CameraSmoothFollow : Component
{
    public SceneObject? target;

    public float distance = 3f;

    public float height = 3f;

    public float damping = 5f;

    public bool smoothRotation = true;

    public bool followBehind = true;

    public float rotationDamping = 10f;

    public CamStats? followStats;

    /// <summary>Each vehicle carries its own distances; they are read once, at the first vehicle entry.</summary>
    protected override void OnFirstFrame()
    {
        followStats = target?.GetComponent<CamStats>();
        if (followStats is null)
        {
            return;
        }

        distance = followStats.distance;
        height = followStats.height;
        damping = followStats.heightDamping;
    }

    protected override void OnPhysicsStep()
    {
        if (target is not { IsRemoved: false })
        {
            return;
        }

        var dt = GameClock.FixedStep;
        var targetTransform = target.Transform;
        var targetPosition = targetTransform.Position;
        var offset = new Vector3(0f, height, followBehind ? -distance : distance);
        var wanted = targetPosition + Rotation.Apply(targetTransform.Rotation, offset);

        Transform.Position = Mathx.Lerp(Transform.Position, wanted, dt * damping);
        var look = Rotation.LookRotation(targetPosition - Transform.Position, targetTransform.Up);
        Transform.Rotation = smoothRotation ? Mathx.Slerp(Transform.Rotation, look, dt * rotationDamping) : look;

        if (Runtime!.Services.Get<PhysicsWorld>() is { } physics && physics.Linecast(targetPosition, wanted, SmoothFollow.WallMask, out var hit))
        {
            Transform.Position = hit.Point;
        }
    }
}
