using System.Numerics;

namespace Morphstrike.Platform.Effects;

/// <summary>
/// The colliders particles can strike. The physics world implements it; particles do not depend on
/// its code. Casts follow the physics rules: a path that starts inside a collider does not report it,
/// trigger volumes are never reported (sea volumes and markers must not stop bullets), and the struck
/// object is the one the game treats as hit (the body's object, or the collider's own without a body).
/// </summary>
public interface IParticleCollisionWorld
{
    /// <summary>The first collider on a layer in <paramref name="layerMask"/> along the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleCastHit hit);
}
