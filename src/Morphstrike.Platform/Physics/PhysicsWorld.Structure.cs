using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// Which Jitter bodies and shapes exist: rigid bodies and colliders register when enabled, and the
/// next sync creates, removes and re-attaches them, so enable order within a load never matters.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies kept for reuse at most: enough for a fight's shots and wrecks, never a scene's worth.</summary>
    private const int MaxParkedBodies = 64;

    private readonly Stack<PhysicsBody> _parkedBodies = new();

    internal void Register(Collider collider)
    {
        if (_disposed)
        {
            return;
        }

        collider.World = this;
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }

        if (!collider.Registered)
        {
            collider.Registered = true;
            _colliders.Add(collider);
            _triggersDirty = true;
            Watch(collider.Transform);
        }

        MarkDirty(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (_disposed || !collider.Registered)
        {
            return;
        }

        collider.Registered = false;
        _colliders.Remove(collider);
        _triggersDirty = true;
        Unwatch(collider.Transform);
        MarkDirty(collider);
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (_disposed)
        {
            return;
        }

        rigidbody.World = this;
        if (!rigidbody.Registered)
        {
            rigidbody.Registered = true;
            Watch(rigidbody.Transform);
        }

        MarkDirty(rigidbody);
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        if (_disposed || !rigidbody.Registered)
        {
            return;
        }

        rigidbody.Registered = false;
        Unwatch(rigidbody.Transform);
        MarkDirty(rigidbody);
    }

    private void MarkDirty(Collider collider)
    {
        _structureDirty = true;
        if (!collider.Dirty)
        {
            collider.Dirty = true;
            _dirtyColliders.Add(collider);
        }
    }

    private void MarkDirty(Rigidbody rigidbody)
    {
        _structureDirty = true;
        if (!rigidbody.Dirty)
        {
            rigidbody.Dirty = true;
            _dirtyRigidbodies.Add(rigidbody);
        }
    }

    /// <summary>Creates and removes bodies, and (re)attaches colliders, for everything enabled, disabled, shown or hidden since the last sync.</summary>
    private void SyncStructure()
    {
        if (!_structureDirty)
        {
            return;
        }

        _structureDirty = false;
        RedoTriggerPairs();
        for (var i = 0; i < _dirtyRigidbodies.Count; i++)
        {
            var rb = _dirtyRigidbodies[i];
            rb.Dirty = false;
            var wanted = rb.Registered && rb.IsActiveAndEnabled && !rb.SceneObject.IsRemoved;
            if (wanted && rb.Body is null)
            {
                CreateBody(rb);
            }
            else if (!wanted && rb.Body is not null)
            {
                DestroyBody(rb.Body);
            }
        }

        _dirtyRigidbodies.Clear();
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.Dirty = false;
            Reattach(c);
        }

        _dirtyColliders.Clear();
        UpdateMasses();
        SortBodies();
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        PhysicsBody body;
        RigidBody jitter;
        if (_parkedBodies.TryPop(out var parked))
        {
            // A body let go of earlier, still in the world with no shapes and at rest; its contact
            // handler already reports for it, whichever rigid body it now serves.
            body = parked;
            body.Reuse(rb.SceneObject, rb);
            jitter = body.Jitter;
            jitter.Position = t.Position;
            jitter.Orientation = t.Rotation;
        }
        else
        {
            jitter = Jitter.CreateRigidBody();
            jitter.Position = t.Position;
            jitter.Orientation = t.Rotation;
            body = new PhysicsBody(jitter, rb.SceneObject, rb);
            jitter.Tag = body;
            var created = body;
            body.BeginCollide = arbiter => OnBeginCollide(created, arbiter);
            jitter.BeginCollide += body.BeginCollide;
        }

        body.Depth = DepthOf(rb.SceneObject);
        body.ResetInterpolation(t.Position, t.Rotation);
        body.SyncedVersion = t.Version;
        rb.Body = body;
        ApplySettings(body, rb, force: true);
        _bodies.Add(body);
        _orderDirty = true;
        MarkCollidersBelow(rb.SceneObject);
    }

    private void DestroyBody(PhysicsBody body)
    {
        // A rigid body's Jitter body is kept for the next one; its shapes come off now and wait on
        // their colliders, to go back on when the same shapes are wanted again.
        var parking = body.Component is not null && body.Jitter.IsValid && _parkedBodies.Count < MaxParkedBodies;
        foreach (var c in body.Colliders)
        {
            if (parking && c.Shape is not null)
            {
                body.Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                KeepSpare(c);
            }

            c.Body = null;
            c.Shape = null;
            MarkDirty(c);
        }

        body.Colliders.Clear();
        _bodies.Remove(body);
        _pending.Remove(body);
        if (body.AppliedInterpolate)
        {
            body.AppliedInterpolate = false;
            _interpolated.Remove(body);
        }

        if (body.Component is { } rb)
        {
            rb.Body = null;
            MarkCollidersBelow(rb.SceneObject);
        }

        if (parking && body.Jitter.Shapes.Count == 0)
        {
            // Kept for the next rigid body: a static body with no shapes touches nothing, and
            // making it static clears its velocities and lets it sleep.
            body.Jitter.MotionType = MotionType.Static;
            _parkedBodies.Push(body);
            return;
        }

        RemoveJitterBody(body);
    }

    /// <summary>Keeps the shape just taken off a collider for when it comes back with the same shape (a reused copy, a shown object).</summary>
    private static void KeepSpare(Collider c)
    {
        c.SpareShape = c.Shape;
        c.SpareSpec = c.AppliedSpec;
        c.SpareOffset = c.AppliedOffset;
        c.SpareRotation = c.AppliedRotation;
    }

    private void RemoveJitterBody(PhysicsBody body)
    {
        if (body.BeginCollide is not null)
        {
            body.Jitter.BeginCollide -= body.BeginCollide;
        }

        if (body.Jitter.IsValid)
        {
            Jitter.Remove(body.Jitter);
        }
    }

    private void MarkCollidersBelow(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Registered: true } c)
            {
                MarkDirty(c);
            }
        }

        var children = obj.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkCollidersBelow(children[i]);
        }
    }

    /// <summary>Puts a collider where it belongs now: on the nearest body above it, on its own static body, or nowhere.</summary>
    private void Reattach(Collider c)
    {
        var participates = c.Registered && c.IsActiveAndEnabled && !c.SceneObject.IsRemoved;
        var target = participates ? FindBody(c.SceneObject) : null;
        if (c.Body is { } current)
        {
            var same = participates && (target is null ? current.IsStatic : current == target);
            if (same)
            {
                RefreshCollider(c, force: false);
                return;
            }

            Detach(c);
        }

        if (!participates)
        {
            return;
        }

        var body = target ?? CreateStaticBody(c);
        c.Body = body;
        body.Colliders.Add(c);
        BuildShape(c);
    }

    private static PhysicsBody? FindBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Body: { } body })
                {
                    return body;
                }
            }
        }

        return null;
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var jitter = Jitter.CreateRigidBody();
        jitter.Position = t.Position;
        jitter.Orientation = t.Rotation;
        jitter.MotionType = MotionType.Static;
        var body = new PhysicsBody(jitter, c.SceneObject, null);
        jitter.Tag = body;
        body.BeginCollide = arbiter => OnBeginCollide(body, arbiter);
        jitter.BeginCollide += body.BeginCollide;
        body.SyncedVersion = t.Version;
        _statics.Add(body);
        return body;
    }

    private void Detach(Collider c)
    {
        var body = c.Body!;
        body.Colliders.Remove(c);
        if (body.IsStatic)
        {
            _statics.Remove(body);
            RemoveJitterBody(body);
        }
        else if (c.Shape is not null && body.Jitter.IsValid)
        {
            body.Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            MarkMassDirty(body);

            KeepSpare(c);
        }

        c.Body = null;
        c.Shape = null;
    }

    /// <summary>Builds the collider's Jitter shape from its fields and adds it to its body; logs and leaves it out when the fields are bad.</summary>
    private void BuildShape(Collider c)
    {
        var body = c.Body!;
        RedoTriggerPairs();
        var t = c.Transform;
        var scale = t.LossyScale;
        c.RememberShapeFields();
        c.AppliedScale = scale;
        _triggersDirty |= c.AppliedTrigger != c.isTrigger;
        c.AppliedTrigger = c.isTrigger;
        c.AppliedLayer = c.SceneObject.Layer;
        c.AppliedFriction = SanitiseFriction(c);
        c.AppliedBounciness = SanitiseBounciness(c);
        c.SyncedVersion = t.Version;
        if (c.Shape is not null)
        {
            body.Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
        }

        if (!c.TryDescribe(scale, Log, out var spec))
        {
            MarkMassDirty(body);
            return;
        }

        Place(c, body, spec, out var offset, out var rotation);
        c.AppliedSpec = spec;
        c.AppliedOffset = offset;
        c.AppliedRotation = rotation;
        var plain = offset.LengthSquared() < 1e-12f && IsIdentity(rotation);
        var spare = c.SpareShape;
        c.SpareShape = null;
        RigidBodyShape shape = spare is not null && spec == c.SpareSpec && offset == c.SpareOffset && rotation == c.SpareRotation
            ? spare
            : spec.Kind switch
        {
            ShapeKind.Box when plain => new ColliderBoxShape(c, spec.Size),
            ShapeKind.Sphere when plain => new ColliderSphereShape(c, spec.Radius),
            ShapeKind.Capsule when plain => new ColliderCapsuleShape(c, spec.Radius, spec.Length),
            ShapeKind.Box => new ColliderTransformedShape(c, new BoxShape(spec.Size), offset, JMatrix.CreateFromQuaternion(rotation)),
            ShapeKind.Sphere => new ColliderTransformedShape(c, new SphereShape(spec.Radius), offset, JMatrix.CreateFromQuaternion(rotation)),
            _ => new ColliderTransformedShape(c, new CapsuleShape(spec.Radius, spec.Length), offset, JMatrix.CreateFromQuaternion(rotation)),
        };

        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        MarkMassDirty(body);
        UpdateBodyMaterial(body);
    }

    /// <summary>
    /// Jitter starts each contact with the larger of the two bodies' values before our per-collider
    /// rule replaces them, and it reads restitution only then; the body's largest bounciness gives
    /// the right start for single-collider bodies.
    /// </summary>
    private static void UpdateBodyMaterial(PhysicsBody body)
    {
        var friction = float.MaxValue;
        var bounciness = 0f;
        foreach (var c in body.Colliders)
        {
            friction = Math.Min(friction, c.AppliedFriction);
            bounciness = Math.Max(bounciness, c.AppliedBounciness);
        }

        body.Jitter.Friction = body.Colliders.Count == 0 ? PhysicsMaterial.DefaultFriction : friction;
        body.Jitter.Restitution = bounciness;
    }

    /// <summary>Where a collider's shape sits on its body, in the body's axes.</summary>
    private static void Place(Collider c, PhysicsBody body, in ShapeDescription spec, out Vector3 offset, out Quaternion rotation)
    {
        if (c.SceneObject == body.Owner)
        {
            offset = spec.Centre;
            rotation = spec.AxisRotation;
            return;
        }

        var t = c.Transform;
        var owner = body.Owner.Transform;
        var inverse = Quaternion.Inverse(owner.Rotation);
        var worldCentre = t.Position + Vector3.Transform(spec.Centre, t.Rotation);
        offset = Vector3.Transform(worldCentre - owner.Position, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation * spec.AxisRotation);
    }

    /// <summary>Picks up changes of a collider's fields, scale or place on its body.</summary>
    private void RefreshCollider(Collider c, bool force)
    {
        var body = c.Body!;
        var obj = c.SceneObject;
        RefreshMaterialAndKind(c, body, obj);
        var t = c.Transform;
        var version = t.Version;
        if (!force && version == c.SyncedVersion && !c.ShapeFieldsChanged())
        {
            return;
        }

        RefreshPlacement(c, body, obj, t, version, force);
    }

    /// <summary>Trigger flag, layer, friction and bounciness as authored now.</summary>
    private void RefreshMaterialAndKind(Collider c, PhysicsBody body, SceneObject obj)
    {
        if (c.isTrigger != c.AppliedTrigger || obj.Layer != c.AppliedLayer)
        {
            c.AppliedTrigger = c.isTrigger;
            _triggersDirty = true;
            c.AppliedLayer = obj.Layer;
            RedoTriggerPairs();
            body.Jitter.ClearContactCache();
            MarkMassDirty(body);
        }

        if (!c.friction.Equals(c.AuthoredFriction) || !c.bounciness.Equals(c.AuthoredBounciness))
        {
            c.AppliedFriction = SanitiseFriction(c);
            c.AppliedBounciness = SanitiseBounciness(c);
            UpdateBodyMaterial(body);
            RefreshMaterials(body);
        }
    }

    /// <summary>Shape, parent body and placement against the body after a move or a changed shape field.</summary>
    private void RefreshPlacement(Collider c, PhysicsBody body, SceneObject obj, Transform t, int version, bool force)
    {
        c.SyncedVersion = version;

        // A new parent may put the collider under another body, or take it away from one.
        if ((obj != body.Owner || body.IsStatic) && FindBody(obj) != (body.IsStatic ? null : body))
        {
            Reattach(c);
            return;
        }

        if (force || c.ShapeFieldsChanged() || t.LossyScale != c.AppliedScale)
        {
            BuildShape(c);
            return;
        }

        if (obj == body.Owner || c.Shape is null)
        {
            return;
        }

        // A child collider that moved against its body: move the shape, keeping its contacts.
        Place(c, body, c.AppliedSpec, out var offset, out var rotation);
        if (Vector3.DistanceSquared(offset, c.AppliedOffset) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, c.AppliedRotation)) > 0.999999f)
        {
            return;
        }

        if (c.Shape is ColliderTransformedShape moved)
        {
            moved.Translation = offset;
            moved.Transformation = JMatrix.CreateFromQuaternion(rotation);
            c.AppliedOffset = offset;
            c.AppliedRotation = rotation;
            MarkMassDirty(body);
            MovedForTriggers(body);
        }
        else
        {
            BuildShape(c);
        }
    }
}
