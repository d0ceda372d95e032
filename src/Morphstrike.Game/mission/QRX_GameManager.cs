using System.Globalization;
using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Mission;

/// <summary>The Quorixan game manager: the accept and decline buttons come 7.5 s after the dialog opens, typed or not.</summary>
public sealed class QRX_GameManager : GameManager
{
    protected override ProgressKeys Keys => ProgressKeys.QRX;

    public override string MissionStartEventName(int n) => "Quorixan_Mission" + n.ToString(CultureInfo.InvariantCulture) + "Start";

    public override void EnableDelay() => Buttons?.SetActive(true);
}
