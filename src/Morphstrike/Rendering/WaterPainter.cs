using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;
using Material = Raylib_cs.Material;

namespace Morphstrike.Rendering;

/// <summary>
/// Draws the items whose surface is water: a grid over the item's unit quad that its own shader lifts
/// into moving waves (<see cref="WaterWaves"/>), with normals from the same waves for the sun's glints
/// and a fresnel mix towards the sky at grazing angles, the colour deepening away from the shore
/// (<see cref="WaterTint"/>) with foam along it, and the lighting shader's fog. Seen from below the
/// same grid is the sea's ceiling: bright inside the cone that looks out to the sky, the water's haze
/// outside it. The surface is opaque and writes depth. When the driver rejects the shader the items
/// are drawn as flat quads with the lighting material instead. Window thread only.
/// </summary>
internal sealed class WaterPainter : IDisposable
{
    /// <summary>Metres between grid lines: fine enough for the lifting waves (the shortest is 4 m).</summary>
    public const float CellSize = 2f;

    /// <summary>Grid lines per side at most, so one grid stays within 16-bit indices.</summary>
    public const int MaxCellsPerSide = 250;

    private static readonly string VertexSource = $$"""
        #version 330
        #define WAVES {{WaterWaves.All.Length}}
        #define SHAPES {{WaterWaves.ShapeCount}}
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 viewPos;
        uniform vec4 waves[WAVES];
        uniform float phases[WAVES];
        uniform vec4 settle;
        uniform float shoreLength;
        out vec3 fragPosition;
        out float fragShore;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // Waves are laid out in game coordinates, where z runs the other way.
            vec2 p = vec2(world.x, -world.z);
            float lift = 0.0;
            for (int i = 0; i < SHAPES; i++)
            {
                lift += waves[i].w * sin(waves[i].z * dot(waves[i].xy, p) - phases[i]);
            }
            world.y += lift * (1.0 - smoothstep(settle.x, settle.y, distance(viewPos.xz, world.xz)));
            fragPosition = world.xyz;
            // The quad's near edge in game space (local z = -0.5) is the shore.
            fragShore = (0.5 - vertexPosition.z) * shoreLength;
            gl_Position = matProjection * matView * world;
        }
        """;

    private static readonly string FragmentSource = $$"""
        #version 330
        #define WAVES {{WaterWaves.All.Length}}
        #define SHAPES {{WaterWaves.ShapeCount}}
        in vec3 fragPosition;
        in float fragShore;
        uniform vec3 viewPos;
        uniform vec3 sunTravel;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec4 waves[WAVES];
        uniform float phases[WAVES];
        uniform vec4 settle;
        uniform vec3 shallowColor;
        uniform vec3 deepColor;
        uniform vec3 foamColor;
        uniform vec3 ceilingColor;
        uniform vec2 shelf;
        uniform vec3 foamPhases;
        out vec4 finalColor;
        void main()
        {
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec2 p = vec2(fragPosition.x, -fragPosition.z);
            float swell = 1.0 - smoothstep(settle.x, settle.y, dist);
            float ripple = 1.0 - smoothstep(settle.z, settle.w, dist);
            vec2 slope = vec2(0.0);
            for (int i = 0; i < WAVES; i++)
            {
                float k = waves[i].z;
                slope += waves[i].xy * (waves[i].w * k * cos(k * dot(waves[i].xy, p) - phases[i]) * (i < SHAPES ? swell : ripple));
            }
            // The game-space normal (-sx, 1, -sz) with z mirrored into render space.
            vec3 n = normalize(vec3(-slope.x, 1.0, slope.y));
            float d = dist * fogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            vec3 colour;
            if (toEye.y >= 0.0)
            {
                float deepening = 1.0 - exp(-max(fragShore, 0.0) / shelf.x);
                vec3 body = mix(shallowColor, deepColor, deepening);
                float sun = max(dot(n, -sunTravel), 0.0);
                vec3 lit = body * (ambientColor * (0.7 + 0.3 * n.y) + sunColor * sun);
                vec3 r = reflect(-v, n);
                vec3 sky = mix(skyHorizon, skyTop, clamp(r.y, 0.0, 1.0));
                float facing = clamp(dot(n, v), 0.0, 1.0);
                // Capped short of a mirror, so the water keeps its own colour out to the horizon.
                float fresnel = 0.02 + 0.7 * pow(1.0 - facing, 5.0);
                colour = mix(lit, sky, fresnel);
                colour += sunColor * (1.6 * pow(max(dot(r, -sunTravel), 0.0), 160.0) * swell);
                // Foam along the shore: its edge wavers along the shore line and its streaks run in and out.
                float edge = shelf.y * (0.75 + 0.25 * sin(0.29 * p.x + foamPhases.x) * sin(0.11 * p.x - foamPhases.y));
                float foam = (1.0 - smoothstep(edge * 0.4, edge, fragShore)) * (0.82 + 0.18 * sin(fragShore * 3.5 - foamPhases.z));
                vec3 foamLit = foamColor * (ambientColor + sunColor * max(-sunTravel.y, 0.0));
                colour = mix(colour, foamLit, clamp(foam, 0.0, 1.0));
            }
            else
            {
                // From below, light comes through only where the eye looks up steeply enough to see
                // out to the sky; beyond that cone the surface mirrors the dim water.
                float up = dot(-v, n);
                float window = smoothstep(0.55, 0.8, up);
                vec3 ceiling = ceilingColor * (ambientColor + sunColor * max(-sunTravel.y, 0.0));
                colour = mix(mix(fogColor, ceilingColor * ambientColor, 0.5), ceiling, window);
            }
            finalColor = vec4(mix(fogColor, colour, visible), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly bool _owned;
    private Material _material;
    private readonly Dictionary<(int X, int Z), Mesh> _grids = new();
    private readonly float[] _phases = new float[WaterWaves.All.Length];
    private readonly int _viewPos, _sunTravel, _sunColor, _ambient, _fogColor, _fogDensity, _skyTop, _skyHorizon;
    private readonly int _phasesLoc, _shoreLength, _shallow, _deep, _foam, _ceiling, _foamPhases;
    private bool _disposed;

    public WaterPainter(ILog? log = null)
    {
        _shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        _owned = IsShaderValid(_shader);
        if (!_owned)
        {
            log?.Error("Renderer: the water shader did not compile; the sea is drawn flat");
            return;
        }

        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _sunTravel = GetShaderLocation(_shader, "sunTravel");
        _sunColor = GetShaderLocation(_shader, "sunColor");
        _ambient = GetShaderLocation(_shader, "ambientColor");
        _fogColor = GetShaderLocation(_shader, "fogColor");
        _fogDensity = GetShaderLocation(_shader, "fogDensity");
        _skyTop = GetShaderLocation(_shader, "skyTop");
        _skyHorizon = GetShaderLocation(_shader, "skyHorizon");
        _phasesLoc = GetShaderLocation(_shader, "phases");
        _shoreLength = GetShaderLocation(_shader, "shoreLength");
        _shallow = GetShaderLocation(_shader, "shallowColor");
        _deep = GetShaderLocation(_shader, "deepColor");
        _foam = GetShaderLocation(_shader, "foamColor");
        _ceiling = GetShaderLocation(_shader, "ceilingColor");
        _foamPhases = GetShaderLocation(_shader, "foamPhases");

        // The wave table and the distances never change: set once.
        var table = new Vector4[WaterWaves.All.Length];
        for (var i = 0; i < table.Length; i++)
        {
            var w = WaterWaves.All[i];
            table[i] = new Vector4(w.Direction.X, w.Direction.Y, w.Number, w.Amplitude);
        }

        SetShaderValueV(_shader, GetShaderLocation(_shader, "waves"), table, ShaderUniformDataType.Vec4, table.Length);
        SetShaderValue(_shader, GetShaderLocation(_shader, "settle"), new Vector4(WaterWaves.FadeNear, WaterWaves.FadeFar, WaterWaves.RippleFadeNear, WaterWaves.RippleFadeFar), ShaderUniformDataType.Vec4);
        SetShaderValue(_shader, GetShaderLocation(_shader, "shelf"), new Vector2(WaterTint.ShelfWidth, WaterTint.FoamWidth), ShaderUniformDataType.Vec2);
    }

    /// <summary>False when the water shader failed and water is drawn as flat quads.</summary>
    public bool IsAnimated => _owned;

    /// <summary>
    /// Draws the water among this frame's moving items and the baked level's water, as the waves
    /// stand at game time <paramref name="time"/>; returns how many surfaces were drawn. Without the
    /// water shader each surface is a flat quad drawn with <paramref name="flat"/> and <paramref name="quad"/>.
    /// </summary>
    public int Draw(in CameraView camera, in SceneLighting lighting, ReadOnlySpan<DrawItem> moving, ReadOnlySpan<DrawItem> baked, double time, float aspect, Material flat, Mesh quad)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var framed = false;
        var drawn = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var items = pass == 0 ? baked : moving;
            for (var i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Surface != SurfaceKind.Water || item.Color.A <= 0f)
                {
                    continue;
                }

                var reach = PrimitiveBounds.WorldRadius(PrimitiveShape.Quad, item.World) + WaterWaves.MaxHeight;
                if (!Projection.MayBeVisible(camera, item.World.Translation, reach, aspect))
                {
                    continue;
                }

                if (!_owned)
                {
                    DrawFlat(item, flat, quad);
                }
                else
                {
                    if (!framed)
                    {
                        SetFrame(camera, lighting, time);
                        framed = true;
                    }

                    DrawWaves(item);
                }

                drawn++;
            }
        }

        return drawn;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var grid in _grids.Values)
        {
            UnloadMesh(grid);
        }

        _grids.Clear();
        if (_owned)
        {
            // UnloadMaterial would free the shader too; it goes on its own below.
            unsafe
            {
                MemFree(_material.Maps);
            }

            UnloadShader(_shader);
        }
    }

    /// <summary>Grid lines across a surface of the given size: one per <see cref="CellSize"/>, at least one cell, at most <see cref="MaxCellsPerSide"/>.</summary>
    public static (int X, int Z) CellsFor(float sizeX, float sizeZ) => (Cells(sizeX), Cells(sizeZ));

    /// <summary>
    /// The grid over a unit quad in render space (y = 0, x and z in −0.5..0.5), counter-clockwise seen
    /// from above, as positions and 16-bit triangle indices.
    /// </summary>
    public static (Vector3[] Positions, ushort[] Indices) Grid(int cellsX, int cellsZ)
    {
        if (cellsX < 1 || cellsZ < 1 || cellsX > MaxCellsPerSide || cellsZ > MaxCellsPerSide)
        {
            throw new ArgumentOutOfRangeException(nameof(cellsX), $"a water grid has 1..{MaxCellsPerSide} cells a side, not {cellsX}×{cellsZ}");
        }

        var positions = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (var j = 0; j <= cellsZ; j++)
        {
            for (var i = 0; i <= cellsX; i++)
            {
                positions[(j * (cellsX + 1)) + i] = new Vector3(-0.5f + ((float)i / cellsX), 0f, -0.5f + ((float)j / cellsZ));
            }
        }

        var indices = new ushort[cellsX * cellsZ * 6];
        var n = 0;
        for (var j = 0; j < cellsZ; j++)
        {
            for (var i = 0; i < cellsX; i++)
            {
                var a = (ushort)((j * (cellsX + 1)) + i);
                var b = (ushort)(a + cellsX + 1);
                indices[n++] = a;
                indices[n++] = b;
                indices[n++] = (ushort)(a + 1);
                indices[n++] = (ushort)(a + 1);
                indices[n++] = b;
                indices[n++] = (ushort)(b + 1);
            }
        }

        return (positions, indices);
    }

    private static int Cells(float size) => Math.Clamp((int)MathF.Ceiling(MathF.Abs(size) / CellSize), 1, MaxCellsPerSide);

    private void SetFrame(in CameraView camera, in SceneLighting lighting, double time)
    {
        SetShaderValue(_shader, _viewPos, RenderSpace.Point(camera.Position), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunTravel, RenderSpace.Point(lighting.SunTravel), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunColor, Rgb(lighting.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ambient, Rgb(lighting.Ambient), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogColor, Rgb(lighting.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _fogDensity, SceneLighting.FogDensity(camera.Far), ShaderUniformDataType.Float);
        SetShaderValue(_shader, _skyTop, Rgb(lighting.SkyTop), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _skyHorizon, Rgb(lighting.SkyHorizon), ShaderUniformDataType.Vec3);
        WaterWaves.Phases(time, _phases);
        SetShaderValueV(_shader, _phasesLoc, _phases, ShaderUniformDataType.Float, _phases.Length);
        SetShaderValue(_shader, _foamPhases, WaterWaves.FoamPhases(time), ShaderUniformDataType.Vec3);
    }

    private void DrawWaves(in DrawItem item)
    {
        var world = item.World;
        var sizeX = new Vector3(world.M11, world.M12, world.M13).Length();
        var sizeZ = new Vector3(world.M31, world.M32, world.M33).Length();
        SetShaderValue(_shader, _shoreLength, sizeZ, ShaderUniformDataType.Float);
        SetShaderValue(_shader, _shallow, Rgb(WaterTint.Shallow(item.Color)), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _deep, Rgb(WaterTint.Deep(item.Color)), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _foam, Rgb(WaterTint.Foam(item.Color)), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ceiling, Rgb(UnderwaterAir.Ceiling(item.Color)), ShaderUniformDataType.Vec3);

        // One grid serves both sides, so nothing is culled while it draws.
        Rlgl.DisableBackfaceCulling();
        DrawMesh(GridFor(CellsFor(sizeX, sizeZ)), _material, RenderSpace.ToRaylib(world));
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawFlat(in DrawItem item, Material flat, Mesh quad)
    {
        unsafe
        {
            flat.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color.WithAlpha(1f).ToRaylib();
        }

        Rlgl.DisableBackfaceCulling();
        DrawMesh(quad, flat, RenderSpace.ToRaylib(item.World));
        Rlgl.EnableBackfaceCulling();
    }

    private Mesh GridFor((int X, int Z) cells)
    {
        if (_grids.TryGetValue(cells, out var mesh))
        {
            return mesh;
        }

        var (positions, indices) = Grid(cells.X, cells.Z);
        mesh = new Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        _grids[cells] = mesh;
        return mesh;
    }

    private static Vector3 Rgb(GameColor c) => new(c.R, c.G, c.B);
}
