namespace Morphstrike.Platform.Audio;

/// <summary>
/// A sound as mono float samples in -1..1. Clips are immutable once made, so one clip can be shared by
/// every source and voice that plays it, and a device may cache whatever it uploads per clip.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Copies <paramref name="samples"/>, so later changes by the caller cannot reach a playing voice.</summary>
    public AudioClip(string name, int sampleRate, ReadOnlySpan<float> samples, bool isLoopable = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        }

        Name = name;
        SampleRate = sampleRate;
        IsLoopable = isLoopable;
        _samples = samples.ToArray();
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>True when the end joins the start without a jump, so the clip can repeat seamlessly.</summary>
    public bool IsLoopable { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int FrameCount => _samples.Length;

    public double LengthSeconds => (double)_samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({LengthSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}
