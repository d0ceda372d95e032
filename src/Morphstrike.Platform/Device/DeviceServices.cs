namespace Morphstrike.Platform.Device;

/// <summary>
/// What the game asks of the device: which platform it is, where its data lives, whether the internet
/// can be reached, and the screen and browser. The window and the headless runner read the screen
/// settings back and apply what they can.
/// </summary>
public sealed class DeviceServices
{
    private readonly IReachabilitySource _reachability;
    private readonly BrowserOpener _browser;
    private int _targetFrameRate = -1;

    public DeviceServices(DevicePlatform platform, DataPaths paths, IReachabilitySource reachability, BrowserOpener browser)
    {
        Platform = platform;
        Paths = paths;
        _reachability = reachability;
        _browser = browser;
    }

    /// <summary>Raised with the new value whenever the game changes the target frame rate.</summary>
    public event Action<int>? TargetFrameRateChanged;

    public DevicePlatform Platform { get; }

    /// <summary>True for the Android and iPhone identities, which unlock the phone-only features.</summary>
    public bool IsPhone => Platform is DevicePlatform.Android or DevicePlatform.IPhone;

    public DataPaths Paths { get; }

    public InternetReachability Reachability => _reachability.Current;

    /// <summary>Stays as last set; the game only ever asks for the screen never to sleep.</summary>
    public ScreenSleep ScreenSleep { get; set; } = ScreenSleep.SystemSetting;

    /// <summary>
    /// Frames per second the windowed loop aims for; 0 or less means no cap of the game's own. The
    /// headless runner ignores it and keeps its exact frame rate.
    /// </summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value == _targetFrameRate)
            {
                return;
            }

            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    /// <summary>Opens an http or https address in the system browser; other addresses are refused and logged.</summary>
    public bool OpenUrl(string? address) => _browser.Open(address);
}
