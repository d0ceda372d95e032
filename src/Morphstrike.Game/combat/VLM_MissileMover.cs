using Morphstrike.Game.Enemies;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Combat;

/// <summary>The Velmora missile: it also hurts civilians and wrecks a car through a part tagged "Traffic".</summary>
public sealed class VLM_MissileMover : MissileMover
{
    public override GameVariant Variant => GameVariant.VLM;

    protected override bool HitsTrafficPartsAndCivilians => true;

    protected override void HurtCivilian(SceneObject civilian) => civilian.GetComponent<VLM_CiviliansAI>()?.GetDamage();
}
