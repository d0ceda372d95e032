using System.Numerics;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Effects;

/// <summary>What a collision world reports for a particle's path through one step.</summary>
public readonly record struct ParticleCastHit(SceneObject Struck, Vector3 Point, Vector3 Normal, float Distance);
