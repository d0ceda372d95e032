using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>
/// Rolls a vehicle's wheels with the ground it covers: after each frame the distance the object moved
/// along its own forward axis turns every wheel about its local X axis by distance / radius, so a
/// car driving forward rolls its wheels forward, one backing up rolls them back and one that stands
/// keeps them still. Sideways motion (a car thrown by a blast) does not roll them.
/// </summary>
public sealed class WheelSpin : Component
{
    /// <summary>The wheels' pivots: each turns about its local X axis, which runs along the axle.</summary>
    public SceneObject[] wheels = Array.Empty<SceneObject>();

    /// <summary>Radius of the wheels in world units.</summary>
    public float radius = 0.4f;

    private Vector3 _last;
    private bool _started;

    /// <summary>The wheels' turn in radians, in [0, 2π); positive is rolling forward.</summary>
    [NotAuthored]
    public float angle;

    protected override void OnAfterFrame()
    {
        var position = Transform.Position;
        if (!_started)
        {
            _last = position;
            _started = true;
            return;
        }

        var moved = Vector3.Dot(position - _last, Transform.Forward);
        _last = position;
        if (moved == 0f || radius <= 0f)
        {
            return;
        }

        angle = Mathx.Repeat(angle + (moved / radius), 2f * MathF.PI);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        foreach (var wheel in wheels)
        {
            if (wheel is not null && !wheel.IsRemoved)
            {
                wheel.Transform.LocalRotation = turn;
            }
        }
    }
}
