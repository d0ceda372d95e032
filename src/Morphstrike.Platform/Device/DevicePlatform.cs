namespace Morphstrike.Platform.Device;

/// <summary>
/// The platform the game believes it runs on. Phone-only features (interstitials, rewarded offers,
/// banners) check this, so a desktop run set to a phone identity can play and test them.
/// </summary>
public enum DevicePlatform
{
    Desktop,
    Android,
    IPhone,
}
