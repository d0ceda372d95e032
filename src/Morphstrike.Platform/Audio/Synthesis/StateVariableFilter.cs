namespace Morphstrike.Platform.Audio.Synthesis;

/// <summary>
/// A two-pole filter with low, band and high outputs in the trapezoidal form, which stays stable while
/// its cutoff sweeps every sample; the whooshes and booms are all swept noise.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly float _sampleRate;
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    public StateVariableFilter(int sampleRate, float cutoff, float q = 0.707f)
    {
        _sampleRate = sampleRate;
        Tune(cutoff, q);
    }

    public float Low { get; private set; }

    public float Band { get; private set; }

    public float High { get; private set; }

    public void Tune(float cutoff, float q = 0.707f)
    {
        var limited = Math.Clamp(cutoff, 10f, _sampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * limited / _sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(float input)
    {
        var v3 = input - _ic2;
        var v1 = (_a1 * _ic1) + (_a2 * v3);
        var v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2f * v1) - _ic1;
        _ic2 = (2f * v2) - _ic2;
        Low = v2;
        Band = v1;
        High = input - (_k * v1) - v2;
    }
}
