/*
 * Ties a particle gun to QRX, so its hits look up only QRX soldiers, cars and dragons.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class QRX_BulletScript : BulletScript
{
    public override GameVariant Variant => GameVariant.QRX;
}
