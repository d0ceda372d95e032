using Morphstrike.Platform.Content.Packs;

namespace Morphstrike.Platform.Web;

/// <summary>
/// Limits that apply to every request. The idle limit is measured per read, so a long download that
/// keeps moving is never cut off; only a server that goes quiet is.
/// </summary>
/// <param name="Connect">How long opening the connection may take.</param>
/// <param name="Idle">How long the server may stay silent between reads of the body. The wait for the response head is
/// bounded by the connect and idle limits together, so it is never shorter than the idle limit.</param>
/// <param name="MaxBodyBytes">Largest body accepted, counted while it streams; protects memory and disk against a runaway server.</param>
public sealed record WebTimeouts(TimeSpan Connect, TimeSpan Idle, long MaxBodyBytes)
{
    /// <summary>The largest body is the largest pack the loader accepts: a body kept in memory never grows past that.</summary>
    public static WebTimeouts Default { get; } = new(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30), PackLimits.Default.MaxFileBytes);
}
