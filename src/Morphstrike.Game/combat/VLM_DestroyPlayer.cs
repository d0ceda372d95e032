/*
 * Inherits all behaviour from DestroyPlayer, answering VLM as its variant.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class VLM_DestroyPlayer : DestroyPlayer
{
    public override GameVariant Variant => GameVariant.VLM;
}
