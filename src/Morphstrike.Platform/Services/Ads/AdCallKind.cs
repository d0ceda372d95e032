/*
 * Tags each recorded call; AdStandIn.Record omits its "(before Initialize)" note for Initialize
 * itself.
 */
namespace Morphstrike.Platform.Services.Ads;

public enum AdCallKind
{
    Initialize,
    SetConsent,
    ShowBanner,
    HideBanner,
    ShowInterstitial,
    ShowRewardedVideo,
    Subscribe,
    Unsubscribe,
}
