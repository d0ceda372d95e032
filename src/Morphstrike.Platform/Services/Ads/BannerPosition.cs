/*
 * Picks the window edge in AdOverlayLayout.Banner, where any value but Top means bottom.
 */
namespace Morphstrike.Platform.Services.Ads;

public enum BannerPosition
{
    Top,
    Bottom,
}
