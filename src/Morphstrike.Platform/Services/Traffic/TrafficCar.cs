using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Navigation;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Services.Traffic;

/// <summary>
/// A car of the traffic: it drives its lane's loop at <see cref="speed"/> and waits while a car of
/// the same lane is closer ahead than <see cref="safeGap"/>. A crashed car never drives again: a
/// weapon sets the flag, and a car that a blast has made loose (its body no longer kinematic) counts
/// as crashed and leaves its lane. A crashed car moved to <see cref="ParkedPosition"/> is frozen
/// there, kinematic and without gravity, still owned by the traffic.
/// <para>
/// Cars also stop for navigation agents on the road ahead (people on a crossing): a car waits while
/// an agent is closer ahead than <see cref="safeGap"/> and within <see cref="yieldHalfWidth"/> of its
/// line. Agents in turn give way to moving cars and walk past standing ones, so neither waits for
/// the other for ever.
/// </para>
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>Where wrecked traffic cars are put, far outside every level.</summary>
    public static readonly Vector3 ParkedPosition = new(5000f, 5000f, 5000f);

    public TrafficLane? lane;

    /// <summary>Units per second along the lane.</summary>
    public float speed = 8f;

    /// <summary>Distance to the car ahead below which this one waits.</summary>
    public float safeGap = 9f;

    /// <summary>Half the width of the strip ahead in which an agent makes the car wait: half the car and a step.</summary>
    public float yieldHalfWidth = 1.5f;

    /// <summary>Set once the car has been hit or thrown; it then stops for good.</summary>
    public bool crashed;

    /// <summary>The lane point the car drives towards.</summary>
    [NotAuthored]
    public int nextPoint = -1;

    private Rigidbody? _body;

    /// <summary>True while a car of the same lane ahead is inside the safe gap.</summary>
    public bool IsHeld { get; private set; }

    public bool IsParked => crashed && Vector3.DistanceSquared(Transform.Position, ParkedPosition) < 1f;

    public void Crash() => crashed = true;

    protected internal override void OnCreated() => TrafficSystem.Of(Runtime!).Register(this);

    protected internal override void OnRemoved() => Runtime?.Services.Get<TrafficSystem>()?.Unregister(this);

    protected internal override void OnFirstFrame()
    {
        _body = GetComponent<Rigidbody>();
        if (lane is { PointCount: > 1 } && nextPoint < 0)
        {
            nextPoint = lane.NearestPoint(Transform.Position) + 1;
        }
    }

    protected internal override void OnPhysicsStep()
    {
        if (_body is { isKinematic: false } && !IsParked)
        {
            crashed = true;
        }

        if (crashed)
        {
            if (IsParked && _body is not null && (!_body.isKinematic || _body.useGravity))
            {
                _body.isKinematic = true;
                _body.useGravity = false;
            }

            return;
        }

        if (lane is not { PointCount: > 1 } || Runtime is not { } runtime)
        {
            return;
        }

        var position = Transform.Position;
        var target = lane.Point(nextPoint);
        var toTarget = target - position;
        toTarget.Y = 0f;
        var distance = toTarget.Length();
        if (distance < 0.05f)
        {
            nextPoint = (nextPoint + 1) % lane.PointCount;
            return;
        }

        var heading = toTarget / distance;
        IsHeld = CarAhead(runtime, position, heading);
        if (IsHeld)
        {
            return;
        }

        var step = MathF.Min(speed * Timing.GameClock.FixedStep, distance);
        var next = position + (heading * step);
        var rotation = Rotation.LookRotation(heading);
        if (_body is not null)
        {
            _body.MovePosition(next);
            _body.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(next, rotation);
        }

        if (step >= distance)
        {
            nextPoint = (nextPoint + 1) % lane.PointCount;
        }
    }

    private bool CarAhead(Runtime runtime, Vector3 position, Vector3 heading)
    {
        foreach (var other in TrafficSystem.Of(runtime).Cars)
        {
            if (other == this || other.lane != lane || !other.IsActiveAndEnabled || other.crashed)
            {
                continue;
            }

            var offset = other.Transform.Position - position;
            offset.Y = 0f;
            var ahead = Vector3.Dot(offset, heading);
            if (ahead > 0f && ahead < safeGap && (offset - (heading * ahead)).LengthSquared() < 4f)
            {
                return true;
            }
        }

        return runtime.GetSystem<NavigationSystem>()?.AnyAgentAhead(position, heading, safeGap, yieldHalfWidth) ?? false;
    }
}
