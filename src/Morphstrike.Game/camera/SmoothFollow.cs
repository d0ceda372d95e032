using System.Numerics;
using Morphstrike.Game.Combat;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Cameras;

/// <summary>
/// The robot's follow camera: it trails the target from behind and above, easing its yaw and height
/// towards the target's, and never lets a wall of the default layer come between itself and the
/// target. It runs after the frame's updates and animation, so it sees where the robot ended up.
/// </summary>
public sealed class SmoothFollow : Component
{
    /// <summary>Only the default layer stops the camera: ground, water, triggers and the player are elsewhere.</summary>
    public const int WallMask = LevelLayers.CameraMask;

    public SceneObject? target;

    public float distance = 10f;

    public float height = 5f;

    public float rotationDamping;

    public float heightDamping;

    protected override void OnAfterFrame()
    {
        if (target is not { IsRemoved: false })
        {
            return;
        }

        var dt = Runtime!.Clock.DeltaTime;
        var targetPosition = target.Transform.Position;
        var wantedYaw = target.Transform.EulerAngles.Y;
        var wantedHeight = targetPosition.Y + height;

        var yaw = Mathx.LerpAngle(Transform.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        var currentHeight = Mathx.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);

        var position = targetPosition - (Rotation.Apply(Rotation.Euler(0f, yaw, 0f), Vector3.UnitZ) * distance);
        if (Runtime.Services.Get<PhysicsWorld>() is { } physics && physics.Linecast(targetPosition, position, WallMask, out var hit))
        {
            position = hit.Point;
        }

        position.Y = currentHeight;
        Transform.Position = position;
        Transform.LookAt(targetPosition);
    }
}
