/*
 * Checks the triangle lists that PrimitiveMeshes.Build returns against geometry worked out
 * independently. Positions holds three corners for each face with no index list, so the loops step
 * by three, and Normals runs parallel to it. Volume, winding, extents and a few fixed corners are
 * tested separately, so a failure points to the kind of fault.
 */
using System.Numerics;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Quad is left out because a flat sheet encloses nothing, so "outwards" has no meaning for it.
    /// </summary>
    public static TheoryData<PrimitiveShape> ClosedShapes => new()
    {
        PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone,
        PrimitiveShape.Wedge, PrimitiveShape.Pyramid,
    };

    /// <summary>
    /// Volumes of the faceted shapes (exact for the cube): a hole, an inward face or a wrong size all
    /// change the signed volume that the faces enclose.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Cube, 1.0)]
    [InlineData(PrimitiveShape.Sphere, 0.5236)]
    [InlineData(PrimitiveShape.Cylinder, 1.5708)]
    [InlineData(PrimitiveShape.Capsule, 1.309)]
    [InlineData(PrimitiveShape.Cone, 0.2618)]
    [InlineData(PrimitiveShape.Wedge, 0.5)]
    [InlineData(PrimitiveShape.Pyramid, 0.33334)]
    public void Faces_enclose_the_unit_shape_volume(PrimitiveShape shape, double roundVolume)
    {
        var mesh = PrimitiveMeshes.Build(shape);
        var volume = 0.0;
        for (var i = 0; i < mesh.Positions.Length; i += 3)
        {
            // Each face and the origin form a tetrahedron whose signed volume is a · (b × c) / 6.
            // Over a closed surface the parts beyond the shape cancel, and a face wound the wrong
            // way subtracts instead of adding.
            volume += Vector3.Dot(mesh.Positions[i], Vector3.Cross(mesh.Positions[i + 1], mesh.Positions[i + 2])) / 6.0;
        }

        // Twelve facets (or 80 for the ball) give up up to 15 per cent of the round volume, never more.
        Assert.InRange(volume, roundVolume * 0.85, roundVolume * 1.0001);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_face_points_outwards_with_its_flat_normal(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Build(shape);

        for (var i = 0; i < mesh.Positions.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[i], mesh.Positions[i + 1], mesh.Positions[i + 2]);
            // A face with no area normalises to NaN, and both comparisons below then fail, so
            // degenerate triangles are caught too.
            var winding = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The face's centroid serves as the outward direction, which holds because these
            // shapes are convex and surround the origin.
            Assert.True(Vector3.Dot(winding, (a + b + c) / 3f) > 0f, $"{shape} face {i / 3} winds inwards");
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Dot(winding, mesh.Normals[i + k]) > 0.9999f, $"{shape} face {i / 3} is not flat-shaded");
            }
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Quad)]
    [InlineData(PrimitiveShape.Wedge)]
    [InlineData(PrimitiveShape.Pyramid)]
    public void The_mesh_fills_the_documented_extents_and_bounds(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Build(shape);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            Assert.True(p.Length() <= PrimitiveBounds.Radius(shape) + 1e-4f, $"{shape} corner {p} outside its bounding sphere");
        }

        var half = PrimitiveBounds.HalfExtents(shape);
        Assert.Equal(half.Y, max.Y, 1e-4f);
        Assert.Equal(-half.Y, min.Y, 1e-4f);
        // The wider 0.02 leaves room for facet corners that stop just short of the round outline.
        Assert.Equal(half.X, max.X, 0.02f);
        Assert.Equal(half.Z, max.Z, 0.02f);
    }

    [Fact]
    public void The_cone_stands_on_its_base_and_the_plane_faces_up()
    {
        var cone = PrimitiveMeshes.Build(PrimitiveShape.Cone);
        // Corners are not shared between faces, so the apex is stored once for each side triangle,
        // which makes one copy per slice.
        var apexCount = cone.Positions.Count(p => Vector3.Distance(p, new Vector3(0f, 0.5f, 0f)) < 1e-5f);
        Assert.Equal(PrimitiveMeshes.Slices, apexCount);

        var plane = PrimitiveMeshes.Build(PrimitiveShape.Quad);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
