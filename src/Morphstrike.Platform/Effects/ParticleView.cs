using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// A read-only look at an emitter's live particles for drawing billboards: world position, size and
/// colour of each, worked out from its age. Valid until the next physics step.
/// </summary>
public readonly struct ParticleView
{
    private readonly ParticleSystem _system;

    internal ParticleView(ParticleSystem system) => _system = system;

    public int Count => _system.ParticleCount;

    public Vector3 Position(int index) => _system.WorldPosition(index);

    public float Size(int index) => _system.SizeOf(index);

    public Color Color(int index) => _system.ColorOf(index);

    public Vector3 Velocity(int index) => _system.VelocityOf(index);

    /// <summary>Share of its life the particle has lived, 0 to 1.</summary>
    public float Life(int index) => _system.LifeOf(index);

    /// <summary>A fixed number in [0, 1) per particle, for drawing variety (a chip's spin).</summary>
    public float Seed(int index) => _system.SeedOf(index);
}
