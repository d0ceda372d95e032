using Morphstrike.Game.Progress;

namespace Morphstrike.Game.Mission;

/// <summary>The Velmora game manager: the accept and decline buttons wait until the mission text is complete.</summary>
public sealed class VLM_GameManager : GameManager
{
    public override VariantProfile Profile => VariantProfile.VLM;

    /// <summary>Velmora shows the buttons when the text is typed instead, so this timer does nothing.</summary>
    public override void EnableDelay()
    {
    }

    protected override void OnMissionTextTyped() => Buttons?.SetActive(true);
}
