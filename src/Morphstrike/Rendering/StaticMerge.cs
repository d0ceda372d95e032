using System.Numerics;
using Morphstrike.Platform.Rendering;

namespace Morphstrike.Rendering;

/// <summary>
/// Bakes items that never move into one triangle list per square chunk of the level (in XZ), each
/// corner carrying its item's colour. The corners land exactly where DrawMesh would put them, so a
/// baked level looks the same as one drawn item by item, at a handful of draw calls. Glowing items
/// (lit windows, lamp heads) go to chunks of their own per glow step of <see cref="GlowSteps"/>, drawn
/// with that glow.
/// </summary>
internal static class StaticMerge
{
    public readonly record struct Chunk(MeshData Mesh, Vector3 Centre, float Radius, float Glow = 0f);

    /// <summary>Glow is rounded to quarters, so a level's glowing parts share a few chunks.</summary>
    public const int GlowSteps = 4;

    /// <summary>
    /// Glowing chunks are this many plain chunks on a side: lit windows and lamps are small and spread
    /// thin, so bigger cells keep the extra draw calls few.
    /// </summary>
    public const int GlowChunkScale = 2;

    public static List<Chunk> Merge(ReadOnlySpan<DrawItem> items, float chunkSize)
    {
        if (!(chunkSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(chunkSize), chunkSize, "chunks need a positive size");
        }

        var shapes = new Dictionary<PrimitiveShape, MeshData>();
        var cells = new SortedDictionary<(int Glow, int X, int Z), Cell>();
        foreach (ref readonly var item in items)
        {
            // Water is drawn by its own painter, never baked flat.
            if (item.Color.A <= 0f || item.Surface != SurfaceKind.Plain)
            {
                continue;
            }

            if (!shapes.TryGetValue(item.Shape, out var local))
            {
                local = PrimitiveMeshes.Build(item.Shape);
                shapes[item.Shape] = local;
            }

            var p = item.World.Translation;
            var glow = (int)MathF.Round(Math.Clamp(item.Glow, 0f, 1f) * GlowSteps);
            var size = glow > 0 ? chunkSize * GlowChunkScale : chunkSize;
            var key = (glow, (int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size));
            if (!cells.TryGetValue(key, out var cell))
            {
                cell = new Cell(glow / (float)GlowSteps);
                cells[key] = cell;
            }

            cell.Add(local, item);
        }

        var chunks = new List<Chunk>(cells.Count);
        foreach (var cell in cells.Values)
        {
            chunks.Add(cell.Build());
        }

        return chunks;
    }

    private sealed class Cell(float glow)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Raylib_cs.Color> _colors = new();

        public void Add(MeshData local, in DrawItem item)
        {
            // Render-space corner p is drawn at S·M·S·p; normals go through the inverse transpose.
            var m = item.World;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirrored = m.GetDeterminant() < 0f;
            var colour = item.Color.WithAlpha(1f).ToRaylib();
            for (var i = 0; i < local.Positions.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    // A mirroring matrix turns faces inside out; swapping two corners turns them back.
                    var j = i + (mirrored && k > 0 ? 3 - k : k);
                    _positions.Add(RenderSpace.Point(Vector3.Transform(RenderSpace.Point(local.Positions[j]), m)));
                    _normals.Add(Vector3.Normalize(RenderSpace.Point(Vector3.TransformNormal(RenderSpace.Point(local.Normals[j]), normalMatrix))));
                    _colors.Add(colour);
                }
            }
        }

        public Chunk Build()
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in _positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            // Bounds go back to game space, where the renderer culls.
            var centre = RenderSpace.Point((min + max) * 0.5f);
            var radius = Vector3.Distance(min, max) * 0.5f;
            return new Chunk(new MeshData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray()), centre, radius, glow);
        }
    }
}
