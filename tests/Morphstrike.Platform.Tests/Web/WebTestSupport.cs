using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Web;

namespace Morphstrike.Platform.Tests.Web;

internal static class WebTestSupport
{
    /// <summary>
    /// A web layer whose limits run on a manual clock (a fresh one unless given): a transfer never times
    /// out because the machine is busy, only when a test runs the clock out on a server that stalls.
    /// </summary>
    public static WebAccess CreateWeb(RecordingLog? log = null, WebTimeouts? timeouts = null, ManualTime? time = null) =>
        new(log ?? new RecordingLog(), timeouts ?? WebTimeouts.Default, time ?? new ManualTime());

    /// <summary>Waits for a worker's state with a generous bound, so a broken case fails instead of hanging.</summary>
    public static void WaitFor(Func<bool> condition, string what)
    {
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromMinutes(2)), "Gave up waiting for " + what);
    }

    /// <summary>Lets the limits armed on the manual clock run out, one after the other, until the condition holds.</summary>
    public static void RunOutLimitsUntil(ManualTime time, Func<bool> condition, string what) =>
        WaitFor(() =>
        {
            time.RunOutNextLimit();
            return condition();
        }, what);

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
