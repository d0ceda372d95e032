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

    /// <summary>
    /// Sorts the items into chunks here, then builds the chunks' corners side by side on workers
    /// when <paramref name="sideBySide"/> (a level's thousands of parts would otherwise hold up its
    /// first frame); each chunk takes its items in the order given either way, so the meshes are
    /// the same.
    /// </summary>
    public static List<Chunk> Merge(ReadOnlySpan<DrawItem> items, float chunkSize, bool sideBySide = true)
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

            cell.Take(local, item);
        }

        var built = new Chunk[cells.Count];
        var ordered = cells.Values.ToArray();
        if (sideBySide && ordered.Length > 1)
        {
            Parallel.For(0, ordered.Length, i => built[i] = ordered[i].Build());
        }
        else
        {
            for (var i = 0; i < ordered.Length; i++)
            {
                built[i] = ordered[i].Build();
            }
        }

        return new List<Chunk>(built);
    }

    private sealed class Cell(float glow)
    {
        private readonly List<(MeshData Local, DrawItem Item)> _items = new();
        private int _corners;

        /// <summary>Adds an item to the chunk; its corners are made in <see cref="Build"/>.</summary>
        public void Take(MeshData local, in DrawItem item)
        {
            _items.Add((local, item));
            _corners += local.Positions.Length;
        }

        public Chunk Build()
        {
            var positions = new Vector3[_corners];
            var normals = new Vector3[_corners];
            var colors = new Raylib_cs.Color[_corners];
            var at = 0;
            foreach (var (local, item) in _items)
            {
                at = Add(local, item, positions, normals, colors, at);
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            // Bounds go back to game space, where the renderer culls.
            var centre = RenderSpace.Point((min + max) * 0.5f);
            var radius = Vector3.Distance(min, max) * 0.5f;
            return new Chunk(new MeshData(positions, normals, colors), centre, radius, glow);
        }

        private static int Add(MeshData local, in DrawItem item, Vector3[] positions, Vector3[] normals, Raylib_cs.Color[] colors, int at)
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
                    positions[at] = RenderSpace.Point(Vector3.Transform(RenderSpace.Point(local.Positions[j]), m));
                    normals[at] = Vector3.Normalize(RenderSpace.Point(Vector3.TransformNormal(RenderSpace.Point(local.Normals[j]), normalMatrix)));
                    colors[at++] = colour;
                }
            }

            return at;
        }
    }
}
