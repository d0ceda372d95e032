/*
 * Ties a barrel to VLM; with no VLM manager in the scene its re-check does nothing.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class VLM_Barrels : Barrels
{
    public override GameVariant Variant => GameVariant.VLM;
}
