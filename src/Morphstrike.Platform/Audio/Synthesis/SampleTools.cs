namespace Morphstrike.Platform.Audio.Synthesis;

/// <summary>The finishing steps every synthesised clip goes through.</summary>
public static class SampleTools
{
    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>; the per-preset peaks balance the set.</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        var gain = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>
    /// Short ramps at both ends. The envelopes already start and end at zero; this guards the edges
    /// against whatever a filter's ringing leaves there, so no one-shot starts or ends on a click.
    /// </summary>
    public static void FadeEdges(Span<float> samples, int fadeInFrames, int fadeOutFrames)
    {
        fadeInFrames = Math.Min(fadeInFrames, samples.Length);
        for (var i = 0; i < fadeInFrames; i++)
        {
            samples[i] *= (float)i / fadeInFrames;
        }

        fadeOutFrames = Math.Min(fadeOutFrames, samples.Length);
        for (var i = 0; i < fadeOutFrames; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / fadeOutFrames;
        }
    }

    /// <summary>
    /// Turns a signal rendered <paramref name="fadeFrames"/> longer than the loop into a seamless loop
    /// of <paramref name="loopFrames"/>: the overhang is crossfaded over the head, so the last sample is
    /// followed, on wrapping, by the sample the generator itself produced next. Equal-power fades keep
    /// the level of uncorrelated noise steady through the seam; equal-gain fades suit tones that repeat
    /// in whole periods, which stay in phase across the seam.
    /// </summary>
    public static float[] MakeSeamless(ReadOnlySpan<float> rendered, int loopFrames, int fadeFrames, bool equalPower)
    {
        if (fadeFrames < 1 || loopFrames < fadeFrames || rendered.Length < loopFrames + fadeFrames)
        {
            throw new ArgumentException("The render must overhang the loop by the fade length.");
        }

        var loop = rendered[..loopFrames].ToArray();
        for (var i = 0; i < fadeFrames; i++)
        {
            var x = (float)i / fadeFrames;
            float fadeIn;
            float fadeOut;
            if (equalPower)
            {
                fadeIn = MathF.Sin(x * MathF.PI * 0.5f);
                fadeOut = MathF.Cos(x * MathF.PI * 0.5f);
            }
            else
            {
                fadeIn = x;
                fadeOut = 1f - x;
            }

            loop[i] = (rendered[i] * fadeIn) + (rendered[loopFrames + i] * fadeOut);
        }

        return loop;
    }

    public static int Frames(float seconds, int sampleRate) => (int)MathF.Round(seconds * sampleRate);
}
