/*
 * Reads and changes one rigid body's simulated state on behalf of its component. Operations that
 * name a rigid body reach its Jitter side through BodyOf, which brings structure, settings and
 * mass up to date first and yields null when there is no body to act on. Velocities, impulses and
 * sleep state are written to the Jitter body at once, while forces, explosions and move targets
 * are stored on the PhysicsBody and queued in _pending. Teleporting goes the other way round: the
 * transform is written first and the body is then placed from it.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Morphstrike.Platform.Physics;

/// <summary>The rigid body operations behind <see cref="Rigidbody"/>'s run-time members.</summary>
public sealed partial class PhysicsWorld
{
    internal Vector3 GetVelocity(Rigidbody rb)
    {
        var body = BodyOf(rb);
        return body is null || rb.isKinematic ? Vector3.Zero : body.Jitter.Velocity;
    }

    internal void SetVelocity(Rigidbody rb, Vector3 velocity)
    {
        // The kinematic test comes first, so a bad value given to a kinematic body is dropped
        // without a log entry.
        if (rb.isKinematic || !CheckFinite(rb, "velocity", velocity))
        {
            return;
        }

        if (BodyOf(rb) is { } body)
        {
            body.Jitter.Velocity = velocity;
        }
    }

    internal Vector3 GetAngularVelocity(Rigidbody rb)
    {
        var body = BodyOf(rb);
        return body is null || rb.isKinematic ? Vector3.Zero : body.Jitter.AngularVelocity;
    }

    internal void SetAngularVelocity(Rigidbody rb, Vector3 angularVelocity)
    {
        if (rb.isKinematic || !CheckFinite(rb, "angular velocity", angularVelocity))
        {
            return;
        }

        if (BodyOf(rb) is { } body && !rb.freezeRotation)
        {
            body.Jitter.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>
    /// Without a body, the transform's own pose is the answer.
    /// </summary>
    internal Vector3 GetPosition(Rigidbody rb) => BodyOf(rb) is { } body ? body.Jitter.Position : rb.Transform.Position;

    internal Quaternion GetRotation(Rigidbody rb) => BodyOf(rb) is { } body ? body.Jitter.Orientation : rb.Transform.Rotation;

    /// <summary>Rigid bodies in the world, moving or not; with <see cref="MovingBody"/>, for effects that watch bodies go by.</summary>
    internal int RigidBodySlots => _bodies.Count;

    /// <summary>
    /// The pose and velocity of the body in <paramref name="slot"/> when it is a dynamic body that is
    /// awake (kinematic, sleeping and static ones answer false), with its mass.
    /// </summary>
    internal bool MovingBody(int slot, out Vector3 position, out Vector3 velocity, out float mass)
    {
        position = default;
        velocity = default;
        mass = 0f;
        // The unsigned cast lets one comparison reject both ends: slot -1 becomes 4294967295,
        // which is beyond any count.
        if ((uint)slot >= (uint)_bodies.Count)
        {
            return false;
        }

        var body = _bodies[slot];
        // The pattern also fails on a null Component, so a body without a rigid body component
        // answers false.
        if (body.Component is not { isKinematic: false } rb || !body.Jitter.IsActive)
        {
            return false;
        }

        position = body.Jitter.Position;
        velocity = body.Jitter.Velocity;
        mass = rb.mass;
        return true;
    }

    internal bool IsSleeping(Rigidbody rb) => BodyOf(rb) is { } body && !body.Jitter.IsActive;

    internal void Teleport(Rigidbody rb, Vector3? position, Quaternion? rotation)
    {
        // Both values are checked before either is written, so a bad rotation discards a good
        // position too.
        if (position is { } p && !CheckFinite(rb, "position", p))
        {
            return;
        }

        // A squared length of 1e-12 or less (a length of about 1e-6) is too close to zero to
        // describe a rotation. The negated form also turns away NaN.
        if (rotation is { } r && !(IsFinite(r) && r.LengthSquared() > 1e-12f))
        {
            Log.Error($"Rigidbody on '{rb.SceneObject.Name}' was given the rotation {r}; it is ignored");
            return;
        }

        // Fetched before the transform changes, so the sync inside BodyOf runs against the old
        // pose.
        var body = BodyOf(rb);
        var t = rb.Transform;
        if (position is { } newPosition)
        {
            t.Position = newPosition;
        }

        if (rotation is { } newRotation)
        {
            t.Rotation = newRotation;
        }

        if (body is not null)
        {
            // Targets left by earlier MovePosition or MoveRotation calls are dropped, or they
            // would still apply after the jump. Pending velocity is kept.
            body.HasMoveTarget = false;
            body.HasRotateTarget = false;
            TeleportFromTransform(body);
            // Marking the colliders as synced at the current version keeps TakeMoves from queueing
            // a refresh for a move already handled here.
            foreach (var c in body.Colliders)
            {
                c.SyncedVersion = c.Transform.Version;
            }
        }
    }

    internal void AddForce(Rigidbody rb, Vector3 force, ForceMode mode)
    {
        if (rb.isKinematic || !CheckFinite(rb, "force", force) || BodyOf(rb) is not { } body)
        {
            return;
        }

        var mass = EffectiveMass(rb);
        switch (mode)
        {
            // Continuous modes are scaled by the step and summed until consumed: force 10 on mass
            // 2 with a 0.02 s step adds 0.1 to the velocity. Impulse and VelocityChange skip the
            // step length and act immediately.
            case ForceMode.Force:
                AddPending(body, force / mass * _stepSeconds);
                break;
            case ForceMode.Acceleration:
                AddPending(body, force * _stepSeconds);
                break;
            case ForceMode.Impulse:
                body.Jitter.Velocity = (Vector3)body.Jitter.Velocity + (force / mass);
                break;
            case ForceMode.VelocityChange:
                body.Jitter.Velocity = (Vector3)body.Jitter.Velocity + force;
                break;
            default:
                Log.Error($"Rigidbody on '{rb.SceneObject.Name}' was given the unknown force mode {mode}");
                break;
        }
    }

    internal void AddExplosionForce(Rigidbody rb, float strength, Vector3 centre, float radius, float upwardsModifier)
    {
        // Unlike in AddForce, bad values are logged for kinematic bodies as well, since this check
        // precedes the kinematic one.
        if (!float.IsFinite(strength) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || !IsFinite(centre))
        {
            Log.Error($"Rigidbody on '{rb.SceneObject.Name}' was given an explosion of strength {strength} at {centre}, radius {radius}, upward modifier {upwardsModifier}; every value must be finite, so it is ignored");
            return;
        }

        if (!(radius > 0f))
        {
            Log.Error($"Rigidbody on '{rb.SceneObject.Name}' was given an explosion radius of {radius}; it must be positive, so it is ignored");
            return;
        }

        if (rb.isKinematic || BodyOf(rb) is not { } body)
        {
            return;
        }

        Vector3 position = body.Jitter.Position;
        // Distance runs to the nearest solid collider's bounds, so a large body is caught by its
        // edge, whereas the push direction below uses the body's position.
        var distance = Vector3.Distance(centre, ClosestPointOnBody(body, centre));
        if (distance >= radius)
        {
            return;
        }

        // Falls linearly from 1 at the bounds to 0 at the radius: distance 2 in radius 8 gives
        // 0.75.
        var falloff = 1f - (distance / radius);
        // Lowering the centre tilts the push upwards without altering the falloff. With the centre
        // at the origin, the body at (3, 0, 0) and a modifier of 4, the direction is (3, 4, 0),
        // normalised to (0.6, 0.8, 0).
        var direction = position - (centre - (Vector3.UnitY * upwardsModifier));
        // A body sitting on the lowered centre has no direction to normalise, so it is pushed
        // straight up.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddPending(body, direction * (strength * falloff / EffectiveMass(rb) * _stepSeconds));
    }

    internal void MovePosition(Rigidbody rb, Vector3 position)
    {
        if (!CheckFinite(rb, "move position", position) || BodyOf(rb) is not { } body)
        {
            return;
        }

        // A later call replaces the target, so the last one wins, whereas pending velocities add
        // up.
        body.HasMoveTarget = true;
        body.MoveTarget = position;
        Enqueue(body);
    }

    internal void MoveRotation(Rigidbody rb, Quaternion rotation)
    {
        if (!(IsFinite(rotation) && rotation.LengthSquared() > 1e-12f))
        {
            Log.Error($"Rigidbody on '{rb.SceneObject.Name}' was given the move rotation {rotation}; it is ignored");
            return;
        }

        if (BodyOf(rb) is not { } body)
        {
            return;
        }

        body.HasRotateTarget = true;
        body.RotateTarget = Quaternion.Normalize(rotation);
        Enqueue(body);
    }

    internal void Sleep(Rigidbody rb)
    {
        if (BodyOf(rb) is { } body)
        {
            body.Jitter.SetActivationState(false);
        }
    }

    internal void WakeUp(Rigidbody rb)
    {
        if (BodyOf(rb) is { } body)
        {
            body.Jitter.SetActivationState(true);
        }
    }

    /// <summary>The rigid body's Jitter side with its fields applied, or null while it takes no part.</summary>
    private PhysicsBody? BodyOf(Rigidbody rb)
    {
        if (_disposed)
        {
            return null;
        }

        // Must run before rb.Body is read, as the sync may change it. Mass is looked at last, so
        // anything marked dirty by the earlier steps is recomputed in the same call.
        SyncStructure();
        if (rb.Body is { } body)
        {
            ApplySettings(body, rb, force: false);
            if (body.MassDirty)
            {
                UpdateMass(body);
            }
        }

        return rb.Body;
    }

    private void AddPending(PhysicsBody body, Vector3 velocityChange)
    {
        body.PendingVelocity += velocityChange;
        body.HasPending = true;
        Enqueue(body);
    }

    private void Enqueue(PhysicsBody body)
    {
        // Keeps each body in the list once, however many forces and targets it receives. The
        // search is linear in the number of queued bodies.
        if (!_pending.Contains(body))
        {
            _pending.Add(body);
        }
    }

    private static Vector3 ClosestPointOnBody(PhysicsBody body, Vector3 point)
    {
        var found = false;
        var best = (Vector3)body.Jitter.Position;
        var bestDistance = float.MaxValue;
        foreach (var c in body.Colliders)
        {
            // Triggers are not solid, so they do not bring a body closer to a blast.
            if (c.Shape is null || c.AppliedTrigger)
            {
                continue;
            }

            JBoundingBox box = c.Shape.WorldBoundingBox;
            // Clamping to the axis-aligned bounds gives the point itself when it lies inside,
            // hence distance 0. For round or rotated shapes the result can be nearer than the true
            // surface.
            var closest = Vector3.Clamp(point, box.Min, box.Max);
            var d = Vector3.DistanceSquared(closest, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = closest;
                found = true;
            }
        }

        // With no solid collider, the body's position stands in.
        return found ? best : body.Jitter.Position;
    }

    private bool CheckFinite(Rigidbody rb, string what, Vector3 value)
    {
        if (IsFinite(value))
        {
            return true;
        }

        Log.Error($"Rigidbody on '{rb.SceneObject.Name}' was given the {what} {value}; it is ignored");
        return false;
    }
}
