/*
 * Ties a barrel to the QRX family, so its delayed mission re-check reaches only a QRX manager.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class QRX_Barrels : Barrels
{
    public override GameVariant Variant => GameVariant.QRX;
}
