namespace Morphstrike.Platform.Device;

/// <summary>How the device could reach the internet, as far as the device can tell without trying.</summary>
public enum InternetReachability
{
    None,
    CarrierNetwork,
    LocalNetwork,
}
