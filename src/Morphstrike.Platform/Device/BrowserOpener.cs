using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Device;

/// <summary>
/// Opens pages such as the privacy policy in the system browser. Addresses come from scene data, so
/// only plain http and https addresses are passed on; anything else (file, script or custom schemes,
/// relative text) is refused with a log line instead of being handed to the system.
/// </summary>
public sealed class BrowserOpener
{
    private readonly IBrowserLauncher _launcher;
    private readonly ILog _log;

    public BrowserOpener(IBrowserLauncher launcher, ILog log)
    {
        _launcher = launcher;
        _log = log;
    }

    /// <summary>Returns whether the address was handed to the browser.</summary>
    public bool Open(string? address)
    {
        if (!TryCheck(address, out var uri))
        {
            _log.Error("Refused to open \"" + Printable(address) + "\": only http and https addresses open in the browser");
            return false;
        }

        try
        {
            _launcher.Open(uri);
            _log.Info("Opened " + uri.AbsoluteUri + " in the browser");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error("Could not open " + uri.AbsoluteUri + " in the browser: " + e.Message);
            return false;
        }
    }

    private static bool TryCheck(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl))
        {
            return false;
        }

        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || parsed.Host.Length == 0)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    private static string Printable(string? text) =>
        new((text ?? "").Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
