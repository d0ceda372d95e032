namespace Morphstrike.Platform.Services.Ads;

public enum AdCallKind
{
    Initialize,
    ShowBanner,
    HideBanner,
    ShowInterstitial,
    ShowRewardedVideo,
    Subscribe,
    Unsubscribe,
}
