/*
 * Ties a soldier's bullet to QRX, so its damage reaches the player only through a QRX manager.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class QRX_MoverBullet : MoverBullet
{
    public override GameVariant Variant => GameVariant.QRX;
}
