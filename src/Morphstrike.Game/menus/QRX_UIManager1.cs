using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Menus;

/// <summary>
/// The Quorixan level interface: accepting the health offer plays the health video, a refused upgrade
/// only sounds, and the pause screen can leave for the free-roam scene "Main".
/// </summary>
public sealed class QRX_UIManager1 : UIManager1
{
    /// <summary>The Quorixan free-roam scene.</summary>
    public const string MainScene = "Main";

    public override VariantProfile Profile => VariantProfile.QRX;

    [Bindable]
    public override void ShowRewardedVideoForHealth()
    {
        if (!IsPhone())
        {
            return;
        }

        RequestHealthVideo();
        moreHealthDailog?.SetActive(false);
        Runtime!.Clock.TimeScale = 1f;
    }

    /// <summary>Leaves for "Main" with the pause screen left up behind the loading panel.</summary>
    [Bindable]
    public void Main()
    {
        PrepareToLeave(null);
        StartRoutine(Loading(MainScene));
    }

    protected override bool TakeFromMenu()
    {
        if (!QRX_MainMenu.FromMenu)
        {
            return false;
        }

        QRX_MainMenu.FromMenu = false;
        return true;
    }
}
