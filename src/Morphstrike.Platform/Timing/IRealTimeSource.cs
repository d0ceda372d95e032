namespace Morphstrike.Platform.Timing;

/// <summary>
/// The one seam through which real time enters the game. The desktop passes a stopwatch; tests and
/// the headless runner pass a manual source that advances exact frames.
/// </summary>
public interface IRealTimeSource
{
    /// <summary>Seconds since an arbitrary fixed origin.</summary>
    double Now { get; }
}
