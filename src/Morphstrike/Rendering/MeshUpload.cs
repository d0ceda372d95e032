using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>Copies a triangle list into raylib-owned memory and onto the GPU.</summary>
internal static class MeshUpload
{
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();

        // The shaders read no texture coordinates, but raylib binds the attribute either way.
        mesh.AllocTexCoords();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        if (data.Colors is not null)
        {
            mesh.AllocColors();
            data.Colors.CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }
}
