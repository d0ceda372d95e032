/*
 * Gives the inert scenery marker its QRX family and adds no reaction to contact.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class QRX_DestroyPlayer : DestroyPlayer
{
    public override GameVariant Variant => GameVariant.QRX;
}
