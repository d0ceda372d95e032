using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Cameras;

/// <summary>Spins its object about its own vertical axis (pickups, props on display).</summary>
public abstract class RotateBody : Component
{
    public const float DegreesPerSecond = 400f;

    protected override void OnFrame() =>
        Transform.LocalRotation *= Rotation.AngleAxis(DegreesPerSecond * Runtime!.Clock.DeltaTime, Vector3.UnitY);
}
