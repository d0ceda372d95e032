/*
 * Directs the inherited death reward and mission re-check to QRX.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

public sealed class QRX_DragonHealth : DragonHealth
{
    public override GameVariant Variant => GameVariant.QRX;
}
