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

        // Raylib binds the texture coordinates either way; zero where the mesh carries none.
        mesh.AllocTexCoords();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        if (data.TexCoords is not null)
        {
            data.TexCoords.CopyTo(mesh.TexCoordsAs<Vector2>());
        }
        else
        {
            mesh.TexCoordsAs<Vector2>().Clear();
        }
        if (data.Colors is not null)
        {
            mesh.AllocColors();
            data.Colors.CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }
}
