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

    /// <summary>A test of whether an item goes into the second set of chunks too.</summary>
    public delegate bool ItemTest(in DrawItem item);

    /// <summary>
    /// Bakes the items; each chunk takes its items in the order given. With <paramref name="sideBySide"/>
    /// the corners are worked out on workers (a level's thousands of parts would otherwise hold up its
    /// first frame); the meshes are the same either way.
    /// </summary>
    public static List<Chunk> Merge(ReadOnlySpan<DrawItem> items, float chunkSize, bool sideBySide = true) =>
        MergeWith(items, chunkSize, null, sideBySide).All;

    /// <summary>
    /// Bakes the items, and those that <paramref name="alsoApart"/> picks a second time into chunks of
    /// their own (the shadow casters), as <see cref="Merge"/> of each set would: every item's corners
    /// are worked out once and copied into both.
    /// </summary>
    public static (List<Chunk> All, List<Chunk> Apart) MergeWith(ReadOnlySpan<DrawItem> items, float chunkSize, ItemTest? alsoApart, bool sideBySide = true)
    {
        if (!(chunkSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(chunkSize), chunkSize, "chunks need a positive size");
        }

        var shapes = new Dictionary<PrimitiveShape, MeshData>();
        var kept = new List<Part>(items.Length);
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
            kept.Add(new Part(local, item, key, alsoApart?.Invoke(item) == true));
        }

        var parts = kept.ToArray();
        Run(parts.Length, sideBySide, i => parts[i].MakeCorners());
        var all = Chunks(parts, apartOnly: false, sideBySide);
        var apart = alsoApart is null ? new List<Chunk>() : Chunks(parts, apartOnly: true, sideBySide);
        return (all, apart);
    }

    private static List<Chunk> Chunks(Part[] parts, bool apartOnly, bool sideBySide)
    {
        var cells = new SortedDictionary<(int Glow, int X, int Z), Cell>();
        foreach (var part in parts)
        {
            if (apartOnly && !part.Apart)
            {
                continue;
            }

            if (!cells.TryGetValue(part.Key, out var cell))
            {
                cell = new Cell(part.Key.Glow / (float)GlowSteps);
                cells[part.Key] = cell;
            }

            cell.Take(part);
        }

        var ordered = cells.Values.ToArray();
        var built = new Chunk[ordered.Length];
        Run(ordered.Length, sideBySide, i => built[i] = ordered[i].Build());
        return new List<Chunk>(built);
    }

    private static void Run(int count, bool sideBySide, Action<int> body)
    {
        if (sideBySide && count > 1)
        {
            Parallel.For(0, count, body);
            return;
        }

        for (var i = 0; i < count; i++)
        {
            body(i);
        }
    }

    /// <summary>One item to bake, its chunk and, once made, its corners in render space.</summary>
    private sealed class Part(MeshData local, DrawItem item, (int Glow, int X, int Z) key, bool apart)
    {
        public (int Glow, int X, int Z) Key { get; } = key;

        public bool Apart { get; } = apart;

        public Vector3[] Positions { get; private set; } = [];

        public Vector3[] Normals { get; private set; } = [];

        public Raylib_cs.Color Colour { get; private set; }

        public void MakeCorners()
        {
            // Render-space corner p is drawn at S·M·S·p; normals go through the inverse transpose.
            var m = item.World;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mirrored = m.GetDeterminant() < 0f;
            var positions = new Vector3[local.Positions.Length];
            var normals = new Vector3[local.Positions.Length];
            var at = 0;
            for (var i = 0; i < local.Positions.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    // A mirroring matrix turns faces inside out; swapping two corners turns them back.
                    var j = i + (mirrored && k > 0 ? 3 - k : k);
                    positions[at] = RenderSpace.Point(Vector3.Transform(RenderSpace.Point(local.Positions[j]), m));
                    normals[at++] = Vector3.Normalize(RenderSpace.Point(Vector3.TransformNormal(RenderSpace.Point(local.Normals[j]), normalMatrix)));
                }
            }

            (Positions, Normals, Colour) = (positions, normals, item.Color.WithAlpha(1f).ToRaylib());
        }
    }

    private sealed class Cell(float glow)
    {
        private readonly List<Part> _parts = new();
        private int _corners;

        public void Take(Part part)
        {
            _parts.Add(part);
            _corners += part.Positions.Length;
        }

        public Chunk Build()
        {
            var positions = new Vector3[_corners];
            var normals = new Vector3[_corners];
            var colors = new Raylib_cs.Color[_corners];
            var at = 0;
            foreach (var part in _parts)
            {
                part.Positions.CopyTo(positions, at);
                part.Normals.CopyTo(normals, at);
                colors.AsSpan(at, part.Positions.Length).Fill(part.Colour);
                at += part.Positions.Length;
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
    }
}
