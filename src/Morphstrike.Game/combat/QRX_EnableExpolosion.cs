/*
 * Ties the explosion marker to QRX, the family a missile passes when looking it up.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class QRX_EnableExpolosion : EnableExpolosion
{
    public override GameVariant Variant => GameVariant.QRX;
}
