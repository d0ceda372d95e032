namespace Morphstrike;

/// <summary>
/// Creating a window with no display kills the process inside the native library, so the app asks
/// first and explains instead.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = string.Empty;
            return true;
        }

        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            reason = "no display is set (DISPLAY is empty)";
            return false;
        }

        if (!string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland) && x11.StartsWith(':'))
        {
            // A local X display has a socket; without one the window would fail.
            var number = x11[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !Directory.Exists("/tmp/.X11-unix"))
            {
                reason = $"the X display {x11} is not running";
                return false;
            }
        }

        reason = string.Empty;
        return true;
    }
}
