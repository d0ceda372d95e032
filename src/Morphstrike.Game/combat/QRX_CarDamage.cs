/*
 * Ties a destructible car to QRX, the family its reward and mission re-checks are booked under.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class QRX_CarDamage : CarDamage
{
    public override GameVariant Variant => GameVariant.QRX;
}
