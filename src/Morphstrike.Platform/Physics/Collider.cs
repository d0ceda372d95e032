using System.Numerics;
using Jitter2.Collision.Shapes;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider takes part in physics while it is
/// enabled and its object is active; otherwise it has no contacts, no trigger reports and no query
/// hits. It joins the nearest <see cref="Rigidbody"/> on its own object or above it; without one it
/// is static geometry. Its layer is its object's layer. Changes of its settings (size, centre,
/// direction, trigger flag, friction, layer) are reported to the physics world as they are made and
/// take effect at the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest side or radius a collider is given when it is authored with zero or less.</summary>
    public const float MinimumSize = 0.001f;

    /// <summary>A trigger reports overlaps but gives no collision response.</summary>
    [Authored]
    public bool isTrigger { get; set => Set(ref field, value); }

    /// <summary>Combined with the other collider's as √(a·b) (<see cref="PhysicsMaterial"/>).</summary>
    [Authored]
    public float friction { get; set => Set(ref field, value); } = PhysicsMaterial.DefaultFriction;

    /// <summary>Restitution 0..1, combined with the other collider's as the larger one.</summary>
    [Authored]
    public float bounciness { get; set => Set(ref field, value); }

    // The physics world's bookkeeping for this collider.
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal int Id;
    internal bool Registered;
    internal bool Dirty;
    internal int SyncedVersion = -1;

    /// <summary>On the world's list of colliders to refresh (a field changed, its transform or layer changed).</summary>
    internal bool RefreshQueued;
    internal int AppliedLayer;
    internal bool AppliedTrigger;
    internal float AppliedFriction;
    internal float AuthoredFriction = float.NaN;
    internal float AuthoredBounciness = float.NaN;
    internal float AppliedBounciness;
    internal Vector3 AppliedScale;
    internal ShapeDescription AppliedSpec;
    internal Vector3 AppliedOffset;
    internal Quaternion AppliedRotation = Quaternion.Identity;

    // The shape last taken off this collider's body and what it was built from, for building the same again.
    [KeptOnReuse]
    internal RigidBodyShape? SpareShape;
    [KeptOnReuse]
    internal ShapeDescription SpareSpec;
    [KeptOnReuse]
    internal Vector3 SpareOffset;
    [KeptOnReuse]
    internal Quaternion SpareRotation = Quaternion.Identity;

    /// <summary>The friction and bounciness as one value.</summary>
    public PhysicsMaterial Material
    {
        get => new(friction, bounciness);
        set
        {
            friction = value.Friction;
            bounciness = value.Bounciness;
        }
    }

    /// <summary>The body this collider moves with, or null while it is static or not taking part.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Component;

    /// <summary>True while the collider takes part in physics (enabled, object active, valid size).</summary>
    public bool IsInPhysics => Shape is not null;

    /// <summary>World-space bounds of the collider as the physics world has it, or empty when it takes no part.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            World?.SyncForQuery();
            if (Shape is null)
            {
                return (Vector3.Zero, Vector3.Zero);
            }

            var box = Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    /// <summary>Describes the shape with the object's scale applied; false (with a log line) when it cannot be built.</summary>
    internal abstract bool TryDescribe(Vector3 lossyScale, ILog log, out ShapeDescription spec);

    /// <summary>True when an authored shape field differs from what the physics world last built.</summary>
    internal abstract bool ShapeFieldsChanged();

    internal abstract void RememberShapeFields();

    /// <summary>Stores a setting and, when it differs, tells the world, so a step where nothing changed looks at no collider.</summary>
    private protected void Set<T>(ref T slot, T value)
        where T : IEquatable<T>
    {
        if (slot.Equals(value))
        {
            return;
        }

        slot = value;
        World?.FieldsChanged(this);
    }

    protected internal sealed override void OnEnabled()
    {
        if (Runtime is { } runtime)
        {
            PhysicsWorld.For(runtime).Register(this);
        }
    }

    protected internal sealed override void OnDisabled() => World?.Unregister(this);

    protected internal sealed override void OnRemoved() => World?.Unregister(this);

    internal string Describe() => $"{GetType().Name} on '{SceneObject.Name}'";

    /// <summary>Checks one authored length: non-finite fails, zero or negative is logged and raised to the minimum.</summary>
    internal bool CheckLength(string what, float value, ILog log, out float result)
    {
        if (!float.IsFinite(value))
        {
            log.Error($"{Describe()} has a {what} of {value}; it must be a finite number, so the collider takes no part in physics");
            result = 0f;
            return false;
        }

        if (value <= 0f)
        {
            log.Error($"{Describe()} has a {what} of {value}; it must be positive, so {MinimumSize} is used");
            result = MinimumSize;
            return true;
        }

        result = value;
        return true;
    }

    internal bool CheckCentre(Vector3 centre, ILog log)
    {
        if (float.IsFinite(centre.X) && float.IsFinite(centre.Y) && float.IsFinite(centre.Z))
        {
            return true;
        }

        log.Error($"{Describe()} has a centre of {centre}; it must be finite, so the collider takes no part in physics");
        return false;
    }

    /// <summary>Equality that treats NaN as equal to NaN, so a bad value is reported once, not every step.</summary>
    internal static bool Same(Vector3 a, Vector3 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Z.Equals(b.Z);

    internal static float MaxAbs(float a, float b) => Math.Max(MathF.Abs(a), MathF.Abs(b));
}
