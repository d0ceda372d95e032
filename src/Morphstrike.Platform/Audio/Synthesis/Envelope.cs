namespace Morphstrike.Platform.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release. The attack is linear (a short ramp is what keeps a sound from
/// clicking on), decay and release follow a curve that falls fast and then tails off, as struck and
/// plucked things do, and the release always lands on exactly zero.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Hold, float Release)
{
    public float Duration => Attack + Decay + Hold + Release;

    /// <summary>A struck sound: ramp up, then fall away to nothing.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, 0f, 1f, 0f, decay);

    public float At(float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        if (t < Decay)
        {
            return Sustain + ((1f - Sustain) * Fall(t / Decay));
        }

        t -= Decay;
        if (t < Hold)
        {
            return Sustain;
        }

        t -= Hold;
        return t < Release ? Sustain * Fall(t / Release) : 0f;
    }

    /// <summary>1 at 0, 0 at 1: an exponential look that still reaches zero instead of hanging on.</summary>
    private static float Fall(float x)
    {
        const float Steepness = 5f;
        var floor = MathF.Exp(-Steepness);
        return (MathF.Exp(-Steepness * x) - floor) / (1f - floor);
    }
}
