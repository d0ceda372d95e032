using Morphstrike.Game.Progress;
using Morphstrike.Platform.Physics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A projectile spawned at a muzzle: one impulse along its forward at launch, then ballistic flight
/// under physics, never steered. It removes itself after <see cref="Lifetime"/> if nothing stopped it.
/// </summary>
public abstract class LaunchedProjectile : Component, IVariantComponent
{
    /// <summary>Whole seconds from launch to removal when nothing was hit.</summary>
    public int Lifetime = 3;

    public float Speed = 80f;

    public float damage = 10f;

    /// <summary>Set by the first hit; later reports of the same frame (the removal waits for its end) are ignored.</summary>
    [NotAuthored]
    public bool spent;

    public abstract GameVariant Variant { get; }

    protected override void OnFirstFrame()
    {
        Runtime!.Remove(SceneObject, Lifetime);
        GetComponent<Rigidbody>()?.AddForce(Transform.Forward * Speed, ForceMode.Impulse);
    }
}
