using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Menus;

/// <summary>The Quorixan gun selection: Quorixan's unlock flags and gun index.</summary>
public sealed class QRX_GunSelection : GunSelection
{
    public override VariantProfile Profile => VariantProfile.QRX;
}
