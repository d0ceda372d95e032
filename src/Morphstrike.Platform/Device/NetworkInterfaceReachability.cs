using System.Net.NetworkInformation;

namespace Morphstrike.Platform.Device;

/// <summary>
/// Derives reachability from the machine's network interfaces: any interface other than loopback that
/// is up counts as a local network. It only reads interface state and sends no traffic, so a game that
/// finds its pack on disk makes no network access at all. A desktop has no carrier network, so that
/// value never comes from here. The answer is re-read at most once a second, because the game asks
/// every frame.
/// </summary>
public sealed class NetworkInterfaceReachability : IReachabilitySource
{
    private const long RefreshMilliseconds = 1000;

    private readonly Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> _probe;
    private readonly Func<long> _clockMilliseconds;
    private bool _checked;
    private long _checkedAt;
    private InternetReachability _last;

    public NetworkInterfaceReachability()
        : this(ReadSystemInterfaces, () => Environment.TickCount64)
    {
    }

    internal NetworkInterfaceReachability(
        Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> probe,
        Func<long> clockMilliseconds)
    {
        _probe = probe;
        _clockMilliseconds = clockMilliseconds;
    }

    public InternetReachability Current
    {
        get
        {
            long now = _clockMilliseconds();
            if (!_checked || now - _checkedAt >= RefreshMilliseconds)
            {
                _last = Derive(_probe());
                _checkedAt = now;
                _checked = true;
            }

            return _last;
        }
    }

    internal static InternetReachability Derive(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces) =>
        interfaces.Any(i => i.Type != NetworkInterfaceType.Loopback && i.Status == OperationalStatus.Up)
            ? InternetReachability.LocalNetwork
            : InternetReachability.None;

    private static IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> ReadSystemInterfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Select(i => (i.NetworkInterfaceType, i.OperationalStatus)).ToArray();
        }
        catch (NetworkInformationException)
        {
            // A machine that will not list its interfaces is treated as offline rather than crashing the frame.
            return [];
        }
    }
}
