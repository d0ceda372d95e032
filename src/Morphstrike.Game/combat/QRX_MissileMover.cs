using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Combat;

/// <summary>The Quorixan missile: the family has no civilians, and a hit on a "Traffic" part only bursts and pushes.</summary>
public sealed class QRX_MissileMover : MissileMover
{
    public override GameVariant Variant => GameVariant.QRX;

    protected override bool HitsTrafficPartsAndCivilians => false;
}
