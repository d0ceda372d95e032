namespace Morphstrike.Platform.Services.Ads;

/// <summary>A full-screen advert card that is up, with its real-time countdown.</summary>
public sealed class AdCard
{
    internal AdCard(AdCardKind kind, int placement, float durationSeconds)
    {
        Kind = kind;
        Placement = placement;
        DurationSeconds = durationSeconds;
    }

    public AdCardKind Kind { get; }

    public int Placement { get; }

    /// <summary>Real seconds the card runs before it ends by itself (and, for a video, completes).</summary>
    public float DurationSeconds { get; }

    /// <summary>Real seconds the card has been up, counted from the first frame after it was shown.</summary>
    public float ElapsedSeconds { get; internal set; }

    public float RemainingSeconds => MathF.Max(0f, DurationSeconds - ElapsedSeconds);

    /// <summary>Whole seconds left, rounded up, as the card's countdown shows them.</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(RemainingSeconds - 1e-4f);
}
