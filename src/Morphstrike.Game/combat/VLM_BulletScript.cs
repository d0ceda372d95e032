/*
 * Ties a particle gun to VLM, so player damage goes only to a VLM manager.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class VLM_BulletScript : BulletScript
{
    public override GameVariant Variant => GameVariant.VLM;
}
