using System.Numerics;

namespace Morphstrike.Platform.Rendering;

/// <summary>
/// Extents of the unit primitives, so culling and blob shadows can size an item from its world matrix
/// without looking at any mesh.
/// </summary>
public static class PrimitiveBounds
{
    /// <summary>Half the unit shape's size along its own X, Y and Z axes.</summary>
    public static Vector3 HalfExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder or PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveShape.Quad => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>Radius of a sphere about the shape's origin that holds the whole unit shape.</summary>
    public static float Radius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube or PrimitiveShape.Wedge or PrimitiveShape.Pyramid => 0.8660254f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Cylinder => 1.118034f,
        PrimitiveShape.Capsule => 1f,
        _ => 0.70710677f,
    };

    /// <summary>
    /// Half size of the item's world-space axis-aligned box, from the shape's half extents carried
    /// through the matrix's scaled axes (rows 1 to 3 of a row-vector matrix).
    /// </summary>
    public static Vector3 WorldHalfExtents(PrimitiveShape shape, in Matrix4x4 world)
    {
        var h = HalfExtents(shape);
        var ax = new Vector3(world.M11, world.M12, world.M13) * h.X;
        var ay = new Vector3(world.M21, world.M22, world.M23) * h.Y;
        var az = new Vector3(world.M31, world.M32, world.M33) * h.Z;
        return Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
    }

    /// <summary>Radius of a sphere about the item's origin that holds the item in the world.</summary>
    public static float WorldRadius(PrimitiveShape shape, in Matrix4x4 world)
    {
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return Radius(shape) * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
