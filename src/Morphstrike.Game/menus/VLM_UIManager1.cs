using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The Velmora level interface: a refused upgrade also shows the not-enough-coins notice, any panel can
/// be closed by a button, and accepting the health offer only closes it (Velmora has no health video).
/// </summary>
public sealed class VLM_UIManager1 : UIManager1
{
    public SceneObject? notEnoughCash;

    public override VariantProfile Profile => VariantProfile.VLM;

    [Bindable]
    public override void ShowRewardedVideoForHealth()
    {
        if (!IsPhone())
        {
            return;
        }

        moreHealthDailog?.SetActive(false);
        Runtime!.Clock.TimeScale = 1f;
    }

    [Bindable]
    public void Close(SceneObject obj) => obj?.SetActive(false);

    protected override bool TakeFromMenu()
    {
        if (!VLM_MainMenu.FromMenu)
        {
            return false;
        }

        VLM_MainMenu.FromMenu = false;
        return true;
    }

    protected internal override void OnUpgradeRefused() => notEnoughCash?.SetActive(true);
}
