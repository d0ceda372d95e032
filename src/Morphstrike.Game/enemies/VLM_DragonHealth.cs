/*
 * Marks DragonHealth as Velmora's; health handling itself stays in the base class.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

public sealed class VLM_DragonHealth : DragonHealth
{
    public override GameVariant Variant => GameVariant.VLM;
}
