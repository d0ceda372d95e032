namespace Morphstrike.Content.Tests;

/// <summary>Measurements on sample buffers, the ears of the audio tests.</summary>
internal static class Signal
{
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        return max;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0f;
        }

        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The loudest RMS over windows of the given size, stepped by half a window.</summary>
    public static float MaxWindowRms(ReadOnlySpan<float> samples, int window)
    {
        var best = 0f;
        for (var start = 0; start + window <= samples.Length; start += window / 2)
        {
            best = MathF.Max(best, Rms(samples.Slice(start, window)));
        }

        return best;
    }

    public static float MeanStep(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            sum += MathF.Abs(samples[i] - samples[i - 1]);
        }

        return (float)(sum / (samples.Length - 1));
    }

    /// <summary>
    /// RMS of the sample steps over RMS of the samples: it grows with frequency and is weighted by
    /// energy, so a quiet hiss in a tail cannot make a boom read as bright.
    /// </summary>
    public static float Brightness(ReadOnlySpan<float> samples)
    {
        var steps = new float[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++)
        {
            steps[i - 1] = samples[i] - samples[i - 1];
        }

        return Rms(steps) / Rms(samples);
    }

    /// <summary>The fundamental of a tonal stretch: the first autocorrelation peak nearly as strong as the best one.</summary>
    public static float Pitch(ReadOnlySpan<float> samples, int sampleRate, float minHz = 60f, float maxHz = 2500f)
    {
        var minLag = (int)(sampleRate / maxHz);
        var maxLag = (int)(sampleRate / minHz);
        var window = samples.Length - maxLag - 1;
        var scores = new double[maxLag + 2];
        for (var lag = minLag; lag <= maxLag + 1; lag++)
        {
            double sum = 0, a = 0, b = 0;
            for (var i = 0; i < window; i++)
            {
                sum += samples[i] * samples[i + lag];
                a += samples[i] * samples[i];
                b += samples[i + lag] * samples[i + lag];
            }

            scores[lag] = sum / Math.Sqrt((a * b) + 1e-12);
        }

        var best = scores.Skip(minLag).Max();
        for (var lag = minLag + 1; lag <= maxLag; lag++)
        {
            // Taking the first strong peak rather than the strongest avoids reading an octave low.
            if (scores[lag] >= 0.9 * best && scores[lag] >= scores[lag - 1] && scores[lag] >= scores[lag + 1])
            {
                return (float)sampleRate / lag;
            }
        }

        return 0f;
    }

    public static ReadOnlySpan<float> Seconds(ReadOnlySpan<float> samples, int sampleRate, float from, float to) =>
        samples[(int)(from * sampleRate)..Math.Min(samples.Length, (int)(to * sampleRate))];
}
