namespace Morphstrike.Platform.Device;

/// <summary>
/// Reachability chosen by a setting or a test instead of the machine's state. It may be changed at
/// any time, for example to take the connection away in the middle of a download.
/// </summary>
public sealed class FixedReachability : IReachabilitySource
{
    private volatile int _current;

    public FixedReachability(InternetReachability current) => Current = current;

    public InternetReachability Current
    {
        get => (InternetReachability)_current;
        set => _current = (int)value;
    }
}
