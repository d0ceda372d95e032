/*
 * Velmora counterpart of QRX_EnemyShooter; shooter changes made in EnemyShooter reach both.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

public sealed class VLM_EnemyShooter : EnemyShooter
{
    public override GameVariant Variant => GameVariant.VLM;
}
