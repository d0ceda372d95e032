using System.Numerics;
using Morphstrike.Platform.Rendering;

namespace Morphstrike.Rendering;

/// <summary>
/// Low-poly triangle lists for the unit primitives, sized as <see cref="PrimitiveShape"/> documents.
/// Tessellation is deliberately coarse: software GL pays for every triangle, and the facets are the look.
/// All shapes are symmetric under z → -z, so the same list serves game space and render space.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>Sides around round shapes; twelve reads as round at play distance and stays cheap.</summary>
    public const int Slices = 12;

    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Cone => Cone(),
        PrimitiveShape.Quad => Quad(),
        PrimitiveShape.Wedge => Wedge(),
        PrimitiveShape.Pyramid => Pyramid(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "no mesh for this shape"),
    };

    private static MeshData Cube()
    {
        var b = new TriangleListBuilder();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var i = 0; i < 3; i++)
        {
            var u = axes[(i + 1) % 3] * 0.5f;
            var v = axes[(i + 2) % 3] * 0.5f;
            foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                var c = axes[i] * (0.5f * sign);
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, Vector3.Zero);
            }
        }

        return b.Build();
    }

    /// <summary>An icosahedron split once (80 faces): evenly faceted, unlike a latitude-longitude ball.</summary>
    private static MeshData Sphere()
    {
        const float t = 1.618034f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var b = new TriangleListBuilder();
        for (var f = 0; f < faces.Length; f += 3)
        {
            var p0 = OnBall(v[faces[f]]);
            var p1 = OnBall(v[faces[f + 1]]);
            var p2 = OnBall(v[faces[f + 2]]);
            var m01 = OnBall(p0 + p1);
            var m12 = OnBall(p1 + p2);
            var m20 = OnBall(p2 + p0);
            b.Triangle(p0, m01, m20, Vector3.Zero);
            b.Triangle(p1, m12, m01, Vector3.Zero);
            b.Triangle(p2, m20, m12, Vector3.Zero);
            b.Triangle(m01, m12, m20, Vector3.Zero);
        }

        return b.Build();
    }

    private static MeshData Cylinder()
    {
        var b = new TriangleListBuilder();
        Band(b, 0.5f, -1f, 0.5f, 1f);
        Cap(b, 0.5f, 1f);
        Cap(b, 0.5f, -1f);
        return b.Build();
    }

    /// <summary>A cylinder from y = -0.5 to 0.5 with a hemisphere of radius 0.5 on each end.</summary>
    private static MeshData Capsule()
    {
        const int rings = 3;
        var b = new TriangleListBuilder();
        Band(b, 0.5f, -0.5f, 0.5f, 0.5f);
        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            for (var k = 0; k < rings; k++)
            {
                var a0 = k * MathF.PI / (2 * rings);
                var a1 = (k + 1) * MathF.PI / (2 * rings);
                var r0 = 0.5f * MathF.Cos(a0);
                var r1 = 0.5f * MathF.Cos(a1);
                var y0 = sign * (0.5f + (0.5f * MathF.Sin(a0)));
                var y1 = sign * (0.5f + (0.5f * MathF.Sin(a1)));
                Band(b, r0, y0, r1, y1);
            }
        }

        return b.Build();
    }

    private static MeshData Cone()
    {
        var b = new TriangleListBuilder();
        Band(b, 0.5f, -0.5f, 0f, 0.5f);
        Cap(b, 0.5f, -0.5f);
        return b.Build();
    }

    private static MeshData Quad()
    {
        var b = new TriangleListBuilder();
        b.Quad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), new Vector3(0f, -1f, 0f));
        return b.Build();
    }

    /// <summary>A gable: two slopes meeting at a ridge along z, a flat underside and two triangular ends.</summary>
    private static MeshData Wedge()
    {
        var b = new TriangleListBuilder();
        var inside = Vector3.Zero;
        Vector3 ridgeNear = new(0f, 0.5f, -0.5f), ridgeFar = new(0f, 0.5f, 0.5f);
        foreach (var x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            b.Quad(new(x, -0.5f, -0.5f), new(x, -0.5f, 0.5f), ridgeFar, ridgeNear, inside);
        }

        b.Quad(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), inside);
        b.Triangle(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), ridgeNear, inside);
        b.Triangle(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), ridgeFar, inside);
        return b.Build();
    }

    /// <summary>Four triangles from the corners of a square base up to one apex, and the base.</summary>
    private static MeshData Pyramid()
    {
        var b = new TriangleListBuilder();
        var inside = Vector3.Zero;
        var apex = new Vector3(0f, 0.5f, 0f);
        Span<Vector3> corners = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)];
        for (var i = 0; i < 4; i++)
        {
            b.Triangle(corners[i], corners[(i + 1) % 4], apex, inside);
        }

        b.Quad(corners[0], corners[1], corners[2], corners[3], inside);
        return b.Build();
    }

    /// <summary>The side between two rings about the Y axis; a ring of radius 0 closes to a point.</summary>
    private static void Band(TriangleListBuilder b, float r0, float y0, float r1, float y1)
    {
        var inside = new Vector3(0f, (y0 + y1) * 0.5f, 0f);
        for (var i = 0; i < Slices; i++)
        {
            var d0 = Around(i, Slices);
            var d1 = Around(i + 1, Slices);
            var a = (d0 * r0) + new Vector3(0f, y0, 0f);
            var c = (d1 * r0) + new Vector3(0f, y0, 0f);
            var e = (d1 * r1) + new Vector3(0f, y1, 0f);
            var f = (d0 * r1) + new Vector3(0f, y1, 0f);
            b.Triangle(a, c, e, inside);
            b.Triangle(a, e, f, inside);
        }
    }

    private static void Cap(TriangleListBuilder b, float radius, float y)
    {
        var centre = new Vector3(0f, y, 0f);
        var inside = new Vector3(0f, y - MathF.Sign(y), 0f);
        for (var i = 0; i < Slices; i++)
        {
            b.Triangle(centre, (Around(i, Slices) * radius) + centre, (Around(i + 1, Slices) * radius) + centre, inside);
        }
    }

    private static Vector3 Around(int i, int count)
    {
        var angle = i * (2f * MathF.PI / count);
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    private static Vector3 OnBall(Vector3 p) => Vector3.Normalize(p) * 0.5f;
}
