/*
 * Tags the inherited CarSound behaviour as VLM and adds nothing else.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class VLM_CarSound : CarSound
{
    public override GameVariant Variant => GameVariant.VLM;
}
