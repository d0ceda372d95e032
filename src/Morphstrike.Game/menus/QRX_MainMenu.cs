using Morphstrike.Game.Ads;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Game.Menus;

/// <summary>The Quorixan menu: on phones it shows the banner while it is up and hides it once play is pressed.</summary>
public sealed class QRX_MainMenu : MainMenu
{
    /// <summary>Set when this menu starts; the next Quorixan level shows its story and clears it.</summary>
    public static bool FromMenu;

    public override VariantProfile Profile => VariantProfile.QRX;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => FromMenu = false);

    protected override void RaiseFromMenu() => FromMenu = true;

    protected override void OnMenuStarted()
    {
        if (IsPhone())
        {
            Banner()?.showBanner();
        }
    }

    protected override void AfterPlayInterstitial() => Banner()?.HideBanner();

    private BannerManager? Banner()
    {
        if (BannerManager.Instance is null)
        {
            Runtime!.Log.Info("No banner manager has started; the banner call is skipped");
        }

        return BannerManager.Instance;
    }
}
