using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Menus;

/// <summary>A gun on the Quorixan turntable.</summary>
public sealed class QRX_GunAttributes : GunAttributes
{
    public override VariantProfile Profile => VariantProfile.QRX;
}
