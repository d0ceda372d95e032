/*
 * Velmora counterpart of QRX_DragonWithBazooka, differing from it only in the variant returned.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

public sealed class VLM_DragonWithBazooka : DragonWithBazooka
{
    public override GameVariant Variant => GameVariant.VLM;
}
