using System.Numerics;

namespace Morphstrike.Rendering;

/// <summary>
/// Collects flat-shaded triangles for the primitive meshes. Every triangle is turned to face away from
/// a point inside the shape, so the generators only have to say where the faces are, not how each
/// one winds; all primitives are convex, which makes "away from the inside" the same as "outward".
/// </summary>
internal sealed class TriangleListBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Raylib_cs.Color> _colors = new();
    private bool _hasColors;

    /// <summary>Adds a triangle facing away from <paramref name="inside"/>; degenerate ones are dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside) =>
        Triangle(a, b, c, inside, default, default, default, colored: false);

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc) =>
        Triangle(a, b, c, inside, ca, cb, cc, colored: true);

    /// <summary>A planar quad given in order around its edge, split along a → c.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        Triangle(a, b, c, inside);
        Triangle(a, c, d, inside);
    }

    public MeshData Build() => new(_positions.ToArray(), _normals.ToArray(), _hasColors ? _colors.ToArray() : null);

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Raylib_cs.Color ca, Raylib_cs.Color cb, Raylib_cs.Color cc, bool colored)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(n, ((a + b + c) / 3f) - inside) < 0f)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
            n = -n;
        }

        n = Vector3.Normalize(n);
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _hasColors |= colored;
        _colors.Add(colored ? ca : Raylib_cs.Color.White);
        _colors.Add(colored ? cb : Raylib_cs.Color.White);
        _colors.Add(colored ? cc : Raylib_cs.Color.White);
    }
}
