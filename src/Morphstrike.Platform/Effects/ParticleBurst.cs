using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>A number of particles emitted at once, at a time into each run (each loop) of the emitter.</summary>
[AuthoredData]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
