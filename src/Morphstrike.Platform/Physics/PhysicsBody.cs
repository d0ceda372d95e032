using System.Numerics;
using Jitter2.Dynamics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// One Jitter body and what the physics world remembers about it: either a <see cref="Rigidbody"/>
/// with the colliders that joined it, or a single static collider standing on its own.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, SceneObject owner, Rigidbody? component)
    {
        Jitter = jitter;
        Owner = owner;
        Component = component;
    }

    public RigidBody Jitter { get; }

    /// <summary>The object whose pose the body follows and writes: the rigid body's object or the static collider's.</summary>
    public SceneObject Owner { get; private set; }

    /// <summary>The rigid body component, or null for static geometry.</summary>
    public Rigidbody? Component { get; private set; }

    public readonly List<Collider> Colliders = new(1);

    /// <summary>The Jitter delegate for this body's contact starts (made once, so stepping allocates nothing).</summary>
    public Action<Arbiter>? BeginCollide;

    /// <summary>Transform version of <see cref="Owner"/> when the body and the transform last agreed.</summary>
    public int SyncedVersion = -1;

    /// <summary>Number of ancestors of <see cref="Owner"/>; parents are written before children.</summary>
    public int Depth;

    /// <summary>Its mass or inertia waits to be worked out again (it is then on the world's list).</summary>
    public bool MassDirty;

    // Rigid body settings as last handed to Jitter.
    public float AppliedMass = float.NaN;
    public float AppliedDrag = float.NaN;
    public float AppliedAngularDrag = float.NaN;
    public bool AppliedKinematic;
    public bool AppliedGravity = true;
    public bool AppliedFreeze;
    public bool AppliedInterpolate;
    public bool HasSettings;

    /// <summary>Velocity change waiting for the next step (forces and accelerations).</summary>
    public Vector3 PendingVelocity;
    public bool HasPending;

    public bool HasMoveTarget;
    public Vector3 MoveTarget;
    public bool HasRotateTarget;
    public Quaternion RotateTarget = Quaternion.Identity;

    /// <summary>A kinematic body driven to its move target during this step.</summary>
    public bool DrivenThisStep;

    public bool WasActive;

    /// <summary>Its pose or a shape on it may have changed since the last trigger pass (it is then on the world's list).</summary>
    public bool TriggerMoved;

    // Poses at the start and the end of the last step, for interpolation.
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation = Quaternion.Identity;

    public bool IsStatic => Component is null;

    public bool IsKinematic => AppliedKinematic;

    /// <summary>Gives a parked body to another rigid body, with every field as a new body has it.</summary>
    public void Reuse(SceneObject owner, Rigidbody component)
    {
        Owner = owner;
        Component = component;
        Colliders.Clear();
        SyncedVersion = -1;
        Depth = 0;
        MassDirty = false;
        AppliedMass = float.NaN;
        AppliedDrag = float.NaN;
        AppliedAngularDrag = float.NaN;
        AppliedKinematic = false;
        AppliedGravity = true;
        AppliedFreeze = false;
        AppliedInterpolate = false;
        HasSettings = false;
        PendingVelocity = Vector3.Zero;
        HasPending = false;
        HasMoveTarget = false;
        MoveTarget = Vector3.Zero;
        HasRotateTarget = false;
        RotateTarget = Quaternion.Identity;
        DrivenThisStep = false;
        WasActive = false;
        ResetInterpolation(Vector3.Zero, Quaternion.Identity);
    }

    public void ResetInterpolation(Vector3 position, Quaternion rotation)
    {
        PreviousPosition = CurrentPosition = position;
        PreviousRotation = CurrentRotation = rotation;
    }
}
