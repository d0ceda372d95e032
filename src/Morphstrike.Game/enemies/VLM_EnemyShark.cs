using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

/// <summary>The Velmora shark: its map item goes the moment it dies.</summary>
public sealed class VLM_EnemyShark : EnemyShark
{
    public override GameVariant Variant => GameVariant.VLM;

    protected override bool HidesMapItemAtDeath => true;
}
