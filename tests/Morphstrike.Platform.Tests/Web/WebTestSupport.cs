using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Web;

namespace Morphstrike.Platform.Tests.Web;

internal static class WebTestSupport
{
    /// <summary>Short idle limit so stall cases end quickly; generous enough for a busy machine otherwise.</summary>
    public static WebTimeouts QuickTimeouts { get; } = new(TimeSpan.FromSeconds(2), TimeSpan.FromMilliseconds(600), 1 << 20);

    public static WebAccess CreateWeb(RecordingLog? log = null, WebTimeouts? timeouts = null) =>
        new(log ?? new RecordingLog(), timeouts ?? QuickTimeouts);

    /// <summary>Waits for a condition with a generous bound so a broken case fails instead of hanging.</summary>
    public static void WaitFor(Func<bool> condition, string what)
    {
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30)), "Gave up waiting for " + what);
    }

    /// <summary>A port that was just free and is now closed, so connecting to it is refused.</summary>
    public static int ClosedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static string Head(long? contentLength, string status = "200 OK") =>
        "HTTP/1.1 " + status + "\r\nConnection: close\r\n"
        + (contentLength is null ? "" : "Content-Length: " + contentLength + "\r\n")
        + "\r\n";
}
