using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>One particle striking one object in a physics step: where, the surface normal and the particle's velocity.</summary>
public readonly record struct ParticleCollisionEvent(SceneObject Other, Vector3 Point, Vector3 Normal, Vector3 Velocity);
