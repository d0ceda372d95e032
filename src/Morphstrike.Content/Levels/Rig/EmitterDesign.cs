using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Content.Levels.Rig;

/// <summary>A bullet emitter of the robot: tracer speed and life, cone half-angle in degrees, size and colour.</summary>
public sealed record EmitterDesign(float Speed, float Lifetime, float Spread, float Size, Color Color)
{
    /// <summary>How far a tracer flies before it dies, in units.</summary>
    public float Reach => Speed * Lifetime;
}
