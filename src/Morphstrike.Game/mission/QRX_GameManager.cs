using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Mission;

/// <summary>The Quorixan game manager: the accept and decline buttons come 7.5 s after the dialog opens, typed or not.</summary>
public sealed class QRX_GameManager : GameManager
{
    public override VariantProfile Profile => VariantProfile.QRX;

    public override void EnableDelay() => Buttons?.SetActive(true);
}
