/*
 * Reports Quorixan as the variant; all other shooter behaviour is inherited from EnemyShooter.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

public sealed class QRX_EnemyShooter : EnemyShooter
{
    public override GameVariant Variant => GameVariant.QRX;
}
