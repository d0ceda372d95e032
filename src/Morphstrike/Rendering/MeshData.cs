using System.Numerics;

namespace Morphstrike.Rendering;

/// <summary>
/// A triangle list in render space (right-handed, counter-clockwise front faces) with one normal per
/// triangle repeated on its three corners, which is what gives the flat, faceted look. Colours are
/// optional and multiply the material colour.
/// </summary>
internal sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Raylib_cs.Color[]? colors = null)
    {
        if (positions.Length != normals.Length || positions.Length % 3 != 0 || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException("a triangle list needs three corners per triangle and one normal and colour per corner");
        }

        Positions = positions;
        Normals = normals;
        Colors = colors;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Raylib_cs.Color[]? Colors { get; }

    public int TriangleCount => Positions.Length / 3;
}
