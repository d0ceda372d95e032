/*
 * Gives the engine sound its QRX family; pitch and muting come unchanged from the base.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class QRX_CarSound : CarSound
{
    public override GameVariant Variant => GameVariant.QRX;
}
