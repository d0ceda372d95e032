using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Services.Ads;

namespace Morphstrike.Game.Ads;

/// <summary>Controls for a test scene that fire each kind of advert by hand; nothing in the game calls them.</summary>
public sealed class AdTest : Component
{
    [Bindable]
    public void ShowAd(int num) => Runtime?.Services.Get<IAdvertising>()?.ShowInterstitial(num);

    [Bindable]
    public void ShowBanner() => Banner()?.showBanner();

    [Bindable]
    public void HideBanner() => Banner()?.HideBanner();

    private BannerManager? Banner()
    {
        if (BannerManager.Instance is null)
        {
            Runtime?.Log.Error("No banner manager has started; the banner call is skipped");
        }

        return BannerManager.Instance;
    }
}
