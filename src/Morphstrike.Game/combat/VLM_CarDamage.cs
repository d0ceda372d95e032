/*
 * Ties a destructible car to VLM, so only hits looked up for that family reduce its health.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class VLM_CarDamage : CarDamage
{
    public override GameVariant Variant => GameVariant.VLM;
}
