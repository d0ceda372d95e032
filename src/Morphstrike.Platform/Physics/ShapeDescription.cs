using System.Numerics;

namespace Morphstrike.Platform.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape with its object's scale applied, before it is placed on a body: full box
/// sides, or radius and straight length for spheres and capsules; the centre is in the collider
/// object's axes and <see cref="AxisRotation"/> turns Jitter's Y-axis capsule onto the chosen axis.
/// </summary>
internal readonly record struct ShapeDescription(ShapeKind Kind, Vector3 Size, float Radius, float Length, Vector3 Centre, Quaternion AxisRotation)
{
    public bool SameDimensions(in ShapeDescription other) =>
        Kind == other.Kind && Size == other.Size && Radius == other.Radius && Length == other.Length;
}
