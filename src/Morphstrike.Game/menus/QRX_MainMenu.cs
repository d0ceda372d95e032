using Morphstrike.Game.Ads;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Menus;

/// <summary>The Quorixan menu: on phones it shows the banner while it is up and hides it once play is pressed.</summary>
public sealed class QRX_MainMenu : MainMenu
{
    /// <summary>Set when this menu starts; the next Quorixan level shows its story and clears it.</summary>
    public static bool FromMenu;

    protected override string GamePlayScene => "QRX_GamePlay";

    protected override string MenuEventName => "Quorixan_Main Menu";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Runtime.RegisterStaticReset(() => FromMenu = false);

    protected override string RateUsUrl(GameSettings settings) => settings.RateUsUrlQRX;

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
