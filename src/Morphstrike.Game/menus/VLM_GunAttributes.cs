using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Menus;

/// <summary>A gun on the Velmora turntable.</summary>
public sealed class VLM_GunAttributes : GunAttributes
{
    public override VariantProfile Profile => VariantProfile.VLM;
}
