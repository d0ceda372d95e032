namespace Morphstrike.Platform.Audio.Synthesis;

/// <summary>
/// A phase accumulator, so the frequency can glide every sample without the jumps that recomputing
/// sin(2π f t) with a changing f would give. The rich waveforms are sums of harmonics kept under the
/// Nyquist limit: at 22 kHz a naive sawtooth would fold back into harsh noise.
/// </summary>
public sealed class Oscillator
{
    private readonly float _sampleRate;
    private double _phase;

    // The harmonic weights of the last shape asked for: a voice asks for the same one every sample.
    private double[] _weights = [];
    private int _weightsCount = -1;
    private float _weightsTilt;
    private bool _weightsOddOnly;

    public Oscillator(int sampleRate, double startPhase = 0)
    {
        _sampleRate = sampleRate;
        _phase = startPhase;
    }

    public float Sine(float frequency)
    {
        var value = (float)Math.Sin(2 * Math.PI * _phase);
        Advance(frequency);
        return value;
    }

    /// <summary>Harmonics 1..n at 1/k^tilt: tilt 1 is a sawtooth, higher tilts are darker; oddOnly gives a square family.</summary>
    public float Harmonics(float frequency, int count, float tilt = 1f, bool oddOnly = false)
    {
        var sum = 0.0;
        var norm = 0.0;
        var nyquist = _sampleRate * 0.5f;
        var step = oddOnly ? 2 : 1;
        var weights = WeightsFor(count, tilt, oddOnly);
        for (int k = 1, n = 0; k <= count * step; k += step, n++)
        {
            if (k * frequency >= nyquist)
            {
                break;
            }

            var weight = weights[n];
            sum += weight * Math.Sin(2 * Math.PI * k * _phase);
            norm += weight;
        }

        Advance(frequency);
        return norm > 0 ? (float)(sum / norm) : 0f;
    }

    /// <summary>1/k^tilt for the harmonics k that a shape sums, made again only when the shape changes.</summary>
    private double[] WeightsFor(int count, float tilt, bool oddOnly)
    {
        if (count != _weightsCount || tilt.CompareTo(_weightsTilt) != 0 || oddOnly != _weightsOddOnly)
        {
            var step = oddOnly ? 2 : 1;
            var weights = new double[Math.Max(count, 0)];
            for (int k = 1, n = 0; k <= count * step; k += step, n++)
            {
                weights[n] = 1.0 / Math.Pow(k, tilt);
            }

            (_weights, _weightsCount, _weightsTilt, _weightsOddOnly) = (weights, count, tilt, oddOnly);
        }

        return _weights;
    }

    private void Advance(float frequency)
    {
        _phase += frequency / _sampleRate;
        _phase -= Math.Floor(_phase);
    }
}
