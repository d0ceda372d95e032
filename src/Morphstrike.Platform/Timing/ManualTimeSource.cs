namespace Morphstrike.Platform.Timing;

/// <summary>Real time that moves only when told to, so every frame lasts exactly what the test says.</summary>
public sealed class ManualTimeSource : IRealTimeSource
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "real time does not run backwards");
        }

        Now += seconds;
    }
}
