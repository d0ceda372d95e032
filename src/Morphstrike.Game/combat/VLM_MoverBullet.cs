/*
 * Lets variant-filtered lookups match this MoverBullet as a VLM component.
 */
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

public sealed class VLM_MoverBullet : MoverBullet
{
    public override GameVariant Variant => GameVariant.VLM;
}
