using System.Diagnostics;

namespace Morphstrike.Platform.Device;

/// <summary>
/// Opens an address with the desktop's own opener. The address is one process argument and no shell
/// is involved, so nothing in it can be read as a command.
/// </summary>
public sealed class SystemBrowserLauncher : IBrowserLauncher
{
    public void Open(Uri address)
    {
        using var process = Process.Start(CreateStartInfo(address));
    }

    internal static ProcessStartInfo CreateStartInfo(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
