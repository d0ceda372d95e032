/*
 * Supplies only the Velmora variant; how the dragon acts is inherited from DragonAI.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

public sealed class VLM_DragonAI : DragonAI
{
    public override GameVariant Variant => GameVariant.VLM;
}
