using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// Puts its object under physics. The body exists while the component is enabled and its object is
/// active, and it carries the colliders on its object and below it (down to the next body).
/// <para>
/// A kinematic body moves only when its pose is written (transform, <see cref="Position"/>,
/// <see cref="MovePosition"/>); velocity, force, impulse and explosion calls do nothing while
/// <see cref="isKinematic"/> is set, and reading <see cref="Velocity"/> gives zero. Forces of
/// <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> change the velocity at the
/// start of the next physics step; impulses and velocity changes act at once.
/// </para>
/// The settings are authored values that code may also change at run time; each change is reported
/// to the physics world, which hands it to the body before the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Kilograms; zero, negative or non-finite values are logged and 1 is used.</summary>
    [Authored]
    public float mass { get; set => Set(ref field, value); } = 1f;

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag · step).</summary>
    [Authored]
    public float drag { get; set => Set(ref field, value); }

    /// <summary>Angular drag per second, applied the same way as <see cref="drag"/>.</summary>
    [Authored]
    public float angularDrag { get; set => Set(ref field, value); } = 0.05f;

    [Authored]
    public bool useGravity { get; set => Set(ref field, value); } = true;

    [Authored]
    public bool isKinematic { get; set => Set(ref field, value); }

    /// <summary>Show the pose interpolated between the last two steps every frame; teleports jump, they never smear.</summary>
    [Authored]
    public bool interpolate { get; set => Set(ref field, value); }

    /// <summary>Lock all three rotation axes: the body then turns only when code sets its rotation.</summary>
    [Authored]
    public bool freezeRotation { get; set => Set(ref field, value); }

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal bool Registered;
    internal bool Dirty;

    /// <summary>On the world's list of bodies whose settings changed since the last step.</summary>
    internal bool SettingsQueued;

    /// <summary>World velocity in m/s; zero for a kinematic body, and writes are ignored while kinematic.</summary>
    public Vector3 Velocity
    {
        get => World?.GetVelocity(this) ?? Vector3.Zero;
        set => World?.SetVelocity(this, value);
    }

    /// <summary>World angular velocity in radians per second; same kinematic rule as <see cref="Velocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => World?.GetAngularVelocity(this) ?? Vector3.Zero;
        set => World?.SetAngularVelocity(this, value);
    }

    /// <summary>The body's world position. Setting it teleports the body (and its transform) at once.</summary>
    public Vector3 Position
    {
        get => World?.GetPosition(this) ?? Transform.Position;
        set
        {
            if (World is { } world)
            {
                world.Teleport(this, value, null);
            }
            else
            {
                Transform.Position = value;
            }
        }
    }

    /// <summary>The body's world rotation. Setting it teleports the body (and its transform) at once.</summary>
    public Quaternion Rotation
    {
        get => World?.GetRotation(this) ?? Transform.Rotation;
        set
        {
            if (World is { } world)
            {
                world.Teleport(this, null, value);
            }
            else
            {
                Transform.Rotation = value;
            }
        }
    }

    /// <summary>True while the body is asleep (it and everything touching it came to rest).</summary>
    public bool IsSleeping => World?.IsSleeping(this) ?? false;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => World?.AddForce(this, force, mode);

    /// <summary>
    /// The one explosion rule of the game: a push of <paramref name="strength"/> newtons over one
    /// physics step, scaled by (1 − d / <paramref name="radius"/>), where d is the distance from
    /// <paramref name="centre"/> to the nearest point of the body's collider bounds (zero inside them),
    /// so it falls to nothing at the radius. The push points from the centre lowered by
    /// <paramref name="upwardsModifier"/> metres to the body's position, which lifts bodies when the
    /// modifier is positive (straight up when the two coincide). The velocity changes by
    /// strength · falloff / mass · step at the start of the next step: 250 on a 1 kg body at the
    /// centre gives 5 m/s.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 centre, float radius, float upwardsModifier = 0f) =>
        World?.AddExplosionForce(this, strength, centre, radius, upwardsModifier);

    /// <summary>
    /// Moves the body to a position during the next step. A kinematic body travels there at the
    /// matching velocity, pushing what is in its way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position) => World?.MovePosition(this, position);

    public void MoveRotation(Quaternion rotation) => World?.MoveRotation(this, rotation);

    public void Sleep() => World?.Sleep(this);

    public void WakeUp() => World?.WakeUp(this);

    /// <summary>Stores a setting and, when it differs, tells the world, so a step where nothing changed looks at no body.</summary>
    private void Set<T>(ref T slot, T value)
        where T : IEquatable<T>
    {
        if (slot.Equals(value))
        {
            return;
        }

        slot = value;
        World?.SettingsChanged(this);
    }

    protected internal override void OnEnabled()
    {
        if (Runtime is { } runtime)
        {
            PhysicsWorld.For(runtime).Register(this);
        }
    }

    protected internal override void OnDisabled() => World?.Unregister(this);

    protected internal override void OnRemoved() => World?.Unregister(this);
}
