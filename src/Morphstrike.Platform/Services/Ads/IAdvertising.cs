namespace Morphstrike.Platform.Services.Ads;

/// <summary>
/// The advertising service as the game uses it. Callers never check a result: an advert that cannot
/// be shown is simply not shown and play goes on. Deciding whether adverts run on this platform at all
/// is the callers' business, not the service's.
/// </summary>
public interface IAdvertising
{
    /// <summary>
    /// Raised on the frame loop when a rewarded video has been watched to the end; never for a video
    /// that was closed early or failed, and without saying which placement it was. The same handler may
    /// be subscribed several times: every subscription is called, and each unsubscribe removes one.
    /// </summary>
    event Action RewardedVideoCompleted;

    /// <summary>Starts the service with the user's consent as far as it is known; comes before every other call.</summary>
    void Initialize(bool userConsent);

    /// <summary>Tells a started service the user's answer when it is given after the start.</summary>
    void SetConsent(bool userConsent);

    /// <summary>Shows the banner of a placement in a banner view; it stays up across scenes until hidden.</summary>
    void ShowBanner(int placement, BannerView view);

    void HideBanner(BannerView view);

    void ShowInterstitial(int placement);

    void ShowRewardedVideo(int placement);
}
