/*
 * Reports VLM as the variant; EnableExpolosion supplies the rest.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class VLM_EnableExpolosion : EnableExpolosion
{
    public override GameVariant Variant => GameVariant.VLM;
}
