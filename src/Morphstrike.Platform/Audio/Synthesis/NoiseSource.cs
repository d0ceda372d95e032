namespace Morphstrike.Platform.Audio.Synthesis;

/// <summary>
/// White noise from a fixed-seed xorshift generator: every preset comes out bit-identical on every
/// machine and run, so tests on the samples and rendered files never flake.
/// </summary>
public sealed class NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed)
    {
        // Zero is the one state xorshift never leaves.
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>Uniform in 0..1, for random times and choices.</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}
