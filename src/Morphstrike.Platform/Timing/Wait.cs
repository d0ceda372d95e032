namespace Morphstrike.Platform.Timing;

/// <summary>
/// What a routine yields. <c>yield return null</c> (or <see cref="NextFrame"/>) waits one frame,
/// <see cref="Seconds"/> waits game time, and an <see cref="IAsyncOperation"/> waits until it is done.
/// A wait holds nothing but its length, so one wait serves every routine that waits as long: the
/// lengths a game uses are made once, and a routine's waits after the first allocate nothing.
/// </summary>
public sealed class Wait
{
    /// <summary>How many lengths are kept; a routine that waits a fresh length every time gets fresh waits past these.</summary>
    private const int KeptLengths = 256;

    // A plain table behind a lock: looking a kept length up allocates nothing, even right after a full
    // collection, so a routine's frames stay free of garbage whatever else the process does.
    private static readonly Dictionary<double, Wait> Kept = new(KeptLengths);
    private static readonly Lock KeptLock = new();

    private Wait(double seconds) => Duration = seconds;

    /// <summary>Resumes on the next frame, whatever the time scale.</summary>
    public static Wait NextFrame { get; } = new(-1);

    public double Duration { get; }

    public bool IsFrame => Duration < 0;

    /// <summary>Waits this many seconds of game time, counted from the previous wait's due time. 0 resumes next frame.</summary>
    public static Wait Seconds(double seconds)
    {
        if (seconds <= 0)
        {
            return NextFrame;
        }

        lock (KeptLock)
        {
            if (Kept.TryGetValue(seconds, out var kept))
            {
                return kept;
            }

            var wait = new Wait(seconds);
            if (Kept.Count < KeptLengths)
            {
                Kept.Add(seconds, wait);
            }

            return wait;
        }
    }
}
