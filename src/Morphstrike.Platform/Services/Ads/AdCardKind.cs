/*
 * Decides what AdStandIn does when a card's time runs out: only RewardedVideo raises completion.
 */
namespace Morphstrike.Platform.Services.Ads;

public enum AdCardKind
{
    Interstitial,
    RewardedVideo,
}
