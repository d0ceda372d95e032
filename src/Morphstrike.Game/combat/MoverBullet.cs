using Morphstrike.Platform.Physics;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A soldier's bullet. It hurts only the player, and its first trigger contact with anything ends
/// it, a waypoint marker as much as a wall, so muzzles must sit clear of every collider. Other
/// projectiles are the one exception: the two bullets of a volley converge on the target and would
/// otherwise end each other just short of it.
/// </summary>
public abstract class MoverBullet : LaunchedProjectile
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (spent || other.SceneObject.GetComponent<LaunchedProjectile>() is not null)
        {
            return;
        }

        spent = true;
        if (other.SceneObject.CompareTag(Tags.Player))
        {
            MissionReports.ReducePlayerHealth(Variant, damage);
        }

        Runtime!.Remove(SceneObject);
    }
}
