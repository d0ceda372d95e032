using System.Numerics;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Morphstrike.Rendering;

/// <summary>
/// Level geometry that never moves, merged at load into one mesh per chunk so a whole street costs a
/// few draw calls instead of one per part. Opaque only (alpha is ignored). The parts that cast shadows
/// (buildings, walls, props, not the flat ground they stand on) are merged a second time into caster
/// chunks for the sun's shadow pass, which then rasterises no ground at all. Build it on the window's
/// thread and hand it to <see cref="Renderer.Render"/> every frame.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    /// <summary>Side of a chunk in metres: big enough for few draw calls, small enough to cull.</summary>
    public const float DefaultChunkSize = 32f;

    private readonly Mesh[] _meshes;
    private readonly Vector3[] _centres;
    private readonly float[] _radii;
    private readonly Mesh[] _casters;
    private readonly Vector3[] _casterCentres;
    private readonly float[] _casterRadii;
    private readonly DrawItem[] _water;
    private readonly float[] _glows;
    private readonly int[] _order;
    private readonly float[] _nearest;
    private bool _disposed;
    private int _glowLocation = -2;

    private StaticBatch(List<StaticMerge.Chunk> chunks, List<StaticMerge.Chunk> casters, DrawItem[] water)
    {
        _water = water;
        _casters = new Mesh[casters.Count];
        _casterCentres = new Vector3[casters.Count];
        _casterRadii = new float[casters.Count];
        for (var i = 0; i < casters.Count; i++)
        {
            _casters[i] = MeshUpload.Upload(casters[i].Mesh);
            _casterCentres[i] = casters[i].Centre;
            _casterRadii[i] = casters[i].Radius;
        }

        _meshes = new Mesh[chunks.Count];
        _centres = new Vector3[chunks.Count];
        _radii = new float[chunks.Count];
        _glows = new float[chunks.Count];
        _order = new int[chunks.Count];
        _nearest = new float[chunks.Count];
        for (var i = 0; i < chunks.Count; i++)
        {
            _glows[i] = chunks[i].Glow;
            _meshes[i] = MeshUpload.Upload(chunks[i].Mesh);
            _centres[i] = chunks[i].Centre;
            _radii[i] = chunks[i].Radius;
            TriangleCount += chunks[i].Mesh.TriangleCount;
        }
    }

    public int ChunkCount => _meshes.Length;

    /// <summary>Chunks of glowing parts among <see cref="ChunkCount"/>.</summary>
    public int GlowChunkCount => _glows.Count(g => g > 0f);

    public int TriangleCount { get; }

    /// <summary>Chunks of the parts that cast shadows.</summary>
    public int CasterChunkCount => _casters.Length;

    /// <summary>The level's water surfaces, kept out of the chunks for the water painter.</summary>
    public ReadOnlySpan<DrawItem> Water => _water;

    public static StaticBatch Build(ReadOnlySpan<DrawItem> items, float chunkSize = DefaultChunkSize)
    {
        // The casters' corners are the same as in the plain chunks; they are worked out once for both.
        var (chunks, casters) = StaticMerge.MergeWith(items, chunkSize, ShadowMapPass.Casts);
        return new(chunks, casters, WaterOf(items));
    }

    /// <summary>The batch of a bake begun ahead (<see cref="StaticBake"/>), as <see cref="Build"/> of its items makes it; waits for its workers.</summary>
    internal static StaticBatch Build(StaticBake bake)
    {
        var (chunks, casters) = bake.Chunks();
        return new(chunks, casters, WaterOf(bake.Items));
    }

    private static DrawItem[] WaterOf(ReadOnlySpan<DrawItem> items)
    {
        var water = new List<DrawItem>();
        foreach (ref readonly var item in items)
        {
            if (item.Surface == SurfaceKind.Water)
            {
                water.Add(item);
            }
        }

        return water.ToArray();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var mesh in _meshes)
        {
            UnloadMesh(mesh);
        }

        foreach (var mesh in _casters)
        {
            UnloadMesh(mesh);
        }
    }

    /// <summary>Draws the caster chunks that reach into the shadow area; the caller has set up the light's view.</summary>
    internal int DrawCasters(in SunShadowArea area, Material material)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var drawn = 0;
        for (var i = 0; i < _casters.Length; i++)
        {
            if (area.MayCast(_casterCentres[i], _casterRadii[i]))
            {
                DrawMesh(_casters[i], material, Matrix4x4.Identity);
                drawn++;
            }
        }

        return drawn;
    }

    /// <summary>
    /// Draws the chunks that may be in view, nearest first, so the depth test turns away the pixels
    /// of what stands behind before they are shaded (a software rasteriser tests depth before it
    /// shades); the colours live in the vertices. Each chunk is drawn with its glow, and the glow is
    /// back at 0 when this returns, as the renderer left it.
    /// </summary>
    internal (int Drawn, int Culled) Draw(in CameraView camera, float aspect, Material material)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int drawn = 0, culled = 0;
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        }

        for (var i = 0; i < _meshes.Length; i++)
        {
            if (!Projection.MayBeVisible(camera, _centres[i], _radii[i], aspect))
            {
                culled++;
                continue;
            }

            _order[drawn++] = i;
        }

        FrontToBack(camera.Position, _centres, _radii, _order.AsSpan(0, drawn), _nearest);
        for (var k = 0; k < drawn; k++)
        {
            var i = _order[k];
            SetGlow(material.Shader, _glows[i]);
            DrawMesh(_meshes[i], material, Matrix4x4.Identity);
        }

        SetGlow(material.Shader, 0f);
        return (drawn, culled);
    }

    /// <summary>
    /// Sorts chunk numbers by how near the eye their bounding spheres come (0 for a sphere round the
    /// eye), nearest first, ties in chunk order; <paramref name="scratch"/> holds at least as many keys.
    /// </summary>
    internal static void FrontToBack(Vector3 eye, ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii, Span<int> order, Span<float> scratch)
    {
        var keys = scratch[..order.Length];
        for (var k = 0; k < order.Length; k++)
        {
            var i = order[k];
            keys[k] = MathF.Max(Vector3.Distance(eye, centres[i]) - radii[i], 0f);
        }

        // Insertion sort: stable, allocation-free, and a hundred chunks are few.
        for (var k = 1; k < order.Length; k++)
        {
            var key = keys[k];
            var chunk = order[k];
            var j = k - 1;
            while (j >= 0 && (keys[j] > key || (keys[j] == key && order[j] > chunk)))
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
            }

            keys[j + 1] = key;
            order[j + 1] = chunk;
        }
    }

    private float _glowSet;

    /// <summary>The lighting shader's glow uniform, set only when it changes; a shader without one ignores it.</summary>
    private void SetGlow(Shader shader, float glow)
    {
        if (_glowLocation == -2)
        {
            _glowLocation = GetShaderLocation(shader, "glow");
        }

        if (_glowLocation < 0 || glow == _glowSet)
        {
            return;
        }

        SetShaderValue(shader, _glowLocation, glow, ShaderUniformDataType.Float);
        _glowSet = glow;
    }
}
