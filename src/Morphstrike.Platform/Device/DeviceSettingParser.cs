using System.Diagnostics.CodeAnalysis;

namespace Morphstrike.Platform.Device;

/// <summary>Reads the device settings given on the command line or in the settings file.</summary>
public static class DeviceSettingParser
{
    /// <summary>"desktop", "android" or "iphone", in any case.</summary>
    public static bool TryParsePlatform(string? text, out DevicePlatform platform)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "desktop":
                platform = DevicePlatform.Desktop;
                return true;
            case "android":
                platform = DevicePlatform.Android;
                return true;
            case "iphone":
                platform = DevicePlatform.IPhone;
                return true;
            default:
                platform = DevicePlatform.Desktop;
                return false;
        }
    }

    /// <summary>"none", "carrier" or "lan", in any case.</summary>
    public static bool TryParseReachability(string? text, out InternetReachability reachability)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "none":
                reachability = InternetReachability.None;
                return true;
            case "carrier":
                reachability = InternetReachability.CarrierNetwork;
                return true;
            case "lan":
                reachability = InternetReachability.LocalNetwork;
                return true;
            default:
                reachability = InternetReachability.None;
                return false;
        }
    }

    /// <summary>
    /// The reachability source for a run: the fixed value of an override when one is given, the
    /// machine's interfaces otherwise. An override that cannot be read is an error for the caller to report.
    /// </summary>
    public static bool TryCreateReachability(string? overrideText, [NotNullWhen(true)] out IReachabilitySource? source)
    {
        if (string.IsNullOrWhiteSpace(overrideText))
        {
            source = new NetworkInterfaceReachability();
            return true;
        }

        if (TryParseReachability(overrideText, out var fixedValue))
        {
            source = new FixedReachability(fixedValue);
            return true;
        }

        source = null;
        return false;
    }
}
