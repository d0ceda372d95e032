using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Menus;

/// <summary>The Velmora gun selection: Velmora's unlock flags and gun index.</summary>
public sealed class VLM_GunSelection : GunSelection
{
    public override VariantProfile Profile => VariantProfile.VLM;
}
