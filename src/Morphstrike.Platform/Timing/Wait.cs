namespace Morphstrike.Platform.Timing;

/// <summary>
/// What a routine yields. <c>yield return null</c> (or <see cref="NextFrame"/>) waits one frame,
/// <see cref="Seconds"/> waits game time, and an <see cref="IAsyncOperation"/> waits until it is done.
/// </summary>
public sealed class Wait
{
    private Wait(double seconds) => Duration = seconds;

    /// <summary>Resumes on the next frame, whatever the time scale.</summary>
    public static Wait NextFrame { get; } = new(-1);

    public double Duration { get; }

    public bool IsFrame => Duration < 0;

    /// <summary>Waits this many seconds of game time, counted from the previous wait's due time. 0 resumes next frame.</summary>
    public static Wait Seconds(double seconds) => seconds <= 0 ? NextFrame : new Wait(seconds);
}
