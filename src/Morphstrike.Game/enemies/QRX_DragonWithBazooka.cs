/*
 * Ties the inherited DragonWithBazooka behaviour to the Quorixan variant, overriding nothing else.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

public sealed class QRX_DragonWithBazooka : DragonWithBazooka
{
    public override GameVariant Variant => GameVariant.QRX;
}
