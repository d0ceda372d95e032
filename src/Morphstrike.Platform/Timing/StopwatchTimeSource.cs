/*
 * Counts real seconds from each instance's own construction, so readings start near zero.
 */
using System.Diagnostics;

namespace Morphstrike.Platform.Timing;

/// <summary>Wall-clock time for the windowed game.</summary>
public sealed class StopwatchTimeSource : IRealTimeSource
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <summary>
    /// Without the double cast, integer division would drop fractions of a second.
    /// </summary>
    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
}
