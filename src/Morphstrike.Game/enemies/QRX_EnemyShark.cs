using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Enemies;

/// <summary>The Quorixan shark: its map item stays until the shark's object is removed.</summary>
public sealed class QRX_EnemyShark : EnemyShark
{
    public override GameVariant Variant => GameVariant.QRX;

    protected override bool HidesMapItemAtDeath => false;
}
