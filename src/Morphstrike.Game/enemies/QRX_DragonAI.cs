/*
 * Runs the DragonAI hunt unchanged, identified as the QRX variant.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

public sealed class QRX_DragonAI : DragonAI
{
    public override GameVariant Variant => GameVariant.QRX;
}
