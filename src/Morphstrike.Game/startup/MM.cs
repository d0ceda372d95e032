using Morphstrike.Game.Ads;
using Morphstrike.Game.Progress;
using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Scenes;
using Morphstrike.Platform.Settings;

namespace Morphstrike.Game.Startup;

/// <summary>
/// The hub menu: it puts the banner up on every platform and opens the store pages. The addresses are
/// settings of the app, read when a control is pressed.
/// </summary>
public sealed class MM : Component
{
    /// <summary>The audio source of the hub's own object, which carries the click sound.</summary>
    public AudioSource? myAudio;

    [Bindable]
    public void MoreGames()
    {
        myAudio?.Play();
        Open(Settings()?.MoreGamesUrl);
    }

    /// <summary>Opens the Quorixan app's page, the same page that variant's own menu opens.</summary>
    [Bindable]
    public void RateUs()
    {
        myAudio?.Play();
        Open(Settings() is { } settings ? VariantProfile.QRX.StoreAddress(settings) : null);
    }

    protected override void OnFirstFrame()
    {
        myAudio = GetComponent<AudioSource>();
        if (BannerManager.Instance is { } banner)
        {
            banner.showBanner();
        }
        else
        {
            Runtime!.Log.Error("No banner manager has started before the hub menu; no banner is shown");
        }
    }

    private GameSettings? Settings() => Runtime?.Services.Get<GameSettings>();

    private void Open(string? address) => Runtime?.Services.Get<DeviceServices>()?.OpenUrl(address);
}
