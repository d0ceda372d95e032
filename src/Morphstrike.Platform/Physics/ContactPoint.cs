using System.Numerics;

namespace Morphstrike.Platform.Physics;

/// <summary>
/// One point of a solid contact, seen from the receiver: <see cref="Normal"/> points from the struck
/// collider towards the receiver's collider (the way the receiver is pushed).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
