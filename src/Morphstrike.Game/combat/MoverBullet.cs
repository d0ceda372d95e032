using Morphstrike.Platform.Physics;

namespace Morphstrike.Game.Combat;

/// <summary>
/// A soldier's bullet. It hurts only the player, and its first trigger contact with anything ends
/// it, a waypoint marker as much as a wall, so muzzles must sit clear of every collider.
/// </summary>
public abstract class MoverBullet : LaunchedProjectile
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (spent)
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
