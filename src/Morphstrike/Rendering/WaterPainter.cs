using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Effects;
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
/// outside it. The surface is opaque and writes depth, but from above what lies just under it shows:
/// the tiles over a moving thing within <see cref="SeeThroughDepth"/> of the top (a shark near the top,
/// a missile) keep the depth of a plane that far under them instead of their own, and those things are
/// drawn again over the water, fading into its colour with their depth (<see cref="Showing"/>); what
/// goes off later within that depth there (a blast's fireball) shows too. When the driver rejects the shader the items are drawn as flat quads with the
/// lighting material instead. Window thread only.
/// </summary>
internal sealed class WaterPainter : IDisposable
{
    /// <summary>Metres between grid lines near the eye: fine enough for the lifting waves (the shortest is 4 m).</summary>
    public const float CellSize = 2f;

    /// <summary>A surface is cut into square-ish tiles at most this many metres a side, each culled and detailed on its own.</summary>
    public const float TileSize = 25f;

    /// <summary>Tiles per side at most; a bigger sea gets bigger tiles.</summary>
    public const int MaxTilesPerSide = 64;

    /// <summary>Grid lines per side at most, so one grid stays within 16-bit indices.</summary>
    public const int MaxCellsPerSide = 250;

    /// <summary>Metres under the surface down to which things show through it from above.</summary>
    public const float SeeThroughDepth = 3f;

    /// <summary>How far round its emitter a burst under the surface opens the tiles: a blast's fireball and smoke.</summary>
    private const float ParticleReach = 6f;

    /// <summary>Less than this of a thing's colour showing is not worth drawing it again.</summary>
    private const float MinShowing = 0.02f;

    /// <summary>Metres of water that take a thing's own colour down to about a third (1/e).</summary>
    public const float ClearDepth = 2f;

    /// <summary>See-through surfaces one frame keeps; a level has one sea.</summary>
    private const int MaxSeeThrough = 4;

    /// <summary>Things just under one surface that open its tiles; the rest still show where those tiles are open.</summary>
    private const int MaxRevealed = 32;

    /// <summary>Cells a side of a tile near the eye.</summary>
    public static readonly int CellsPerTile = (int)MathF.Ceiling(TileSize / CellSize);

    // What changes slowly across the surface (the settling with distance, the colour by distance from
    // the shore, the foam's edge) is worked out at the grid's corners; the pixels only add the ripples,
    // the light and the fog. On a software rasteriser the pixels are what costs.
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
        uniform vec2 shoreMap;
        uniform vec3 shallowColor;
        uniform vec3 deepColor;
        uniform vec2 shelf;
        uniform vec3 foamPhases;
        out vec3 fragPosition;
        out vec3 fragBody;
        out vec4 fragWave;
        out vec2 fragFoam;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // Waves are laid out in game coordinates, where z runs the other way.
            vec2 p = vec2(world.x, -world.z);
            float lift = 0.0;
            vec2 slope = vec2(0.0);
            for (int i = 0; i < SHAPES; i++)
            {
                float a = waves[i].z * dot(waves[i].xy, p) - phases[i];
                lift += waves[i].w * sin(a);
                slope += waves[i].xy * (waves[i].w * waves[i].z * cos(a));
            }
            float dist = distance(viewPos, world.xyz);
            float swell = 1.0 - smoothstep(settle.x, settle.y, dist);
            float ripple = 1.0 - smoothstep(settle.z, settle.w, dist);
            world.y += lift * swell;
            // The long waves' slope is smooth enough to take from the corners; the ripples are added per pixel.
            fragWave = vec4(slope * swell, swell, ripple);
            fragPosition = world.xyz;
            // Metres from the surface's near edge in game space (its shore) at this corner.
            float shore = shoreMap.x + shoreMap.y * vertexPosition.z;
            fragBody = mix(shallowColor, deepColor, 1.0 - exp(-max(shore, 0.0) / shelf.x));
            // The foam's edge wavers along the shore line.
            float edge = shelf.y * (0.75 + 0.25 * sin(0.29 * p.x + foamPhases.x) * sin(0.11 * p.x - foamPhases.y));
            fragFoam = vec2(shore, edge);
            gl_Position = matProjection * matView * world;
        }
        """;

    private static readonly string FragmentSource = $$"""
        #version 330
        #define WAVES {{WaterWaves.All.Length}}
        #define SHAPES {{WaterWaves.ShapeCount}}
        in vec3 fragPosition;
        in vec3 fragBody;
        in vec4 fragWave;
        in vec2 fragFoam;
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
        uniform vec3 foamColor;
        uniform vec3 ceilingColor;
        uniform vec3 foamPhases;
        out vec4 finalColor;
        void main()
        {
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec2 slope = fragWave.xy;
            if (fragWave.w > 0.0)
            {
                vec2 p = vec2(fragPosition.x, -fragPosition.z);
                for (int i = SHAPES; i < WAVES; i++)
                {
                    float k = waves[i].z;
                    slope += waves[i].xy * (waves[i].w * k * cos(k * dot(waves[i].xy, p) - phases[i]) * fragWave.w);
                }
            }
            // The game-space normal (-sx, 1, -sz) with z mirrored into render space.
            vec3 n = normalize(vec3(-slope.x, 1.0, slope.y));
            float d = dist * fogDensity;
            float visible = clamp(exp(-d * d), 0.0, 1.0);
            vec3 colour;
            if (toEye.y >= 0.0)
            {
                float sun = max(dot(n, -sunTravel), 0.0);
                vec3 lit = fragBody * (ambientColor * (0.7 + 0.3 * n.y) + sunColor * sun);
                vec3 r = reflect(-v, n);
                vec3 sky = mix(skyHorizon, skyTop, clamp(r.y, 0.0, 1.0));
                float grazing = 1.0 - clamp(dot(n, v), 0.0, 1.0);
                float g2 = grazing * grazing;
                // Capped short of a mirror, so the water keeps its own colour out to the horizon.
                colour = mix(lit, sky, 0.02 + 0.7 * g2 * g2 * grazing);
                float toSun = max(dot(r, -sunTravel), 0.0);
                if (toSun > 0.9)
                {
                    colour += sunColor * (1.6 * pow(toSun, 160.0) * fragWave.z);
                }
                // Foam along the shore, its streaks running in and out.
                if (fragFoam.x < fragFoam.y)
                {
                    float foam = (1.0 - smoothstep(fragFoam.y * 0.4, fragFoam.y, fragFoam.x)) * (0.82 + 0.18 * sin(fragFoam.x * 3.5 - foamPhases.z));
                    vec3 foamLit = foamColor * (ambientColor + sunColor * max(-sunTravel.y, 0.0));
                    colour = mix(colour, foamLit, clamp(foam, 0.0, 1.0));
                }
            }
            else
            {
                // From below, light comes through only where the eye looks up steeply enough to see
                // out to the sky; beyond that cone the surface mirrors the dim water.
                float window = smoothstep(0.55, 0.8, dot(-v, n));
                vec3 ceiling = ceilingColor * (ambientColor + sunColor * max(-sunTravel.y, 0.0));
                colour = mix(mix(fogColor, ceilingColor * ambientColor, 0.5), ceiling, window);
            }
            finalColor = vec4(mix(fogColor, colour, visible), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly bool _owned;
    private Material _material;
    private Mesh _fine;
    private Mesh _flat;
    private readonly float[] _phases = new float[WaterWaves.All.Length];
    private readonly int _viewPos, _sunTravel, _sunColor, _ambient, _fogColor, _fogDensity, _skyTop, _skyHorizon;
    private readonly int _phasesLoc, _shoreMap, _shallow, _deep, _foam, _ceiling, _foamPhases;
    private readonly DrawItem[] _seeThrough = new DrawItem[MaxSeeThrough];
    private readonly Matrix4x4[] _seeThroughInverse = new Matrix4x4[MaxSeeThrough];
    private readonly Vector4[] _revealed = new Vector4[MaxRevealed];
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
        _shoreMap = GetShaderLocation(_shader, "shoreMap");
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
        _fine = Upload(CellsPerTile);
        _flat = Upload(1);
    }

    /// <summary>False when the water shader failed and water is drawn as flat quads.</summary>
    public bool IsAnimated => _owned;

    /// <summary>
    /// Draws the water among this frame's moving items and the baked level's water, as the waves
    /// stand at game time <paramref name="time"/>; returns how many surfaces were drawn. Without the
    /// water shader each surface is a flat quad drawn with <paramref name="flat"/> and <paramref name="quad"/>;
    /// with it, the moving things just under a surface seen from above are drawn again with
    /// <paramref name="flat"/> and their shape's mesh from <paramref name="meshes"/>, and the tiles over
    /// the <paramref name="particles"/> going off just under it are opened for them.
    /// </summary>
    public int Draw(in CameraView camera, in SceneLighting lighting, ReadOnlySpan<DrawItem> moving, ReadOnlySpan<DrawItem> baked, double time, float aspect, Material flat, Mesh quad, ReadOnlySpan<Mesh> meshes, IReadOnlyList<ParticleSystem>? particles = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var framed = false;
        var drawn = 0;
        var seeThrough = 0;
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

                    // From above, the tiles over something just under the surface let it show.
                    var revealed = 0;
                    if (camera.Position.Y > item.World.Translation.Y && seeThrough < _seeThrough.Length && Matrix4x4.Invert(item.World, out var inverse))
                    {
                        revealed = FindJustUnder(moving, particles, item.World, inverse);
                        if (revealed > 0)
                        {
                            _seeThroughInverse[seeThrough] = inverse;
                            _seeThrough[seeThrough++] = item;
                        }
                    }

                    DrawWaves(item, camera, aspect, _revealed.AsSpan(0, revealed), flat, quad);
                }

                drawn++;
            }
        }

        if (seeThrough > 0)
        {
            DrawJustUnder(moving, _seeThrough.AsSpan(0, seeThrough), _seeThroughInverse, camera, aspect, flat, meshes);
        }

        return drawn;
    }

    /// <summary>
    /// How much of a thing's own colour shows through the water from above at <paramref name="depth"/>
    /// metres under the surface: all of it at the surface, fading with the water's depth over it, and
    /// none from <see cref="SeeThroughDepth"/> down.
    /// </summary>
    public static float Showing(float depth)
    {
        if (!(depth > 0f))
        {
            return depth <= 0f ? 1f : 0f;
        }

        if (depth >= SeeThroughDepth)
        {
            return 0f;
        }

        var t = depth / SeeThroughDepth;
        var edge = t <= 0.6f ? 1f : 1f - SmoothStep((t - 0.6f) / 0.4f);
        return MathF.Exp(-depth / ClearDepth) * edge;
    }

    /// <summary>
    /// How deep under a see-through surface's top a point is, for a point over the surface's own
    /// footprint and above its see-through floor; otherwise null.
    /// </summary>
    public static float? DepthUnder(in Matrix4x4 surface, Vector3 point) =>
        Matrix4x4.Invert(surface, out var inverse) ? DepthUnder(surface, inverse, point) : null;

    private static float? DepthUnder(in Matrix4x4 surface, in Matrix4x4 inverse, Vector3 point)
    {
        var local = Vector3.Transform(point, inverse);
        var depth = surface.Translation.Y - point.Y;
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f && depth > 0f && depth < SeeThroughDepth ? depth : null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_owned)
        {
            UnloadMesh(_fine);
            UnloadMesh(_flat);
            // UnloadMaterial would free the shader too; it goes on its own below.
            unsafe
            {
                MemFree(_material.Maps);
            }

            UnloadShader(_shader);
        }
    }

    /// <summary>Tiles across a surface of the given size: one per <see cref="TileSize"/> or part of it, 1..<see cref="MaxTilesPerSide"/> a side.</summary>
    public static (int X, int Z) TilesFor(float sizeX, float sizeZ) => (Tiles(sizeX), Tiles(sizeZ));

    /// <summary>
    /// True when a tile lies wholly beyond the distance at which the waves have settled, so two
    /// triangles draw it exactly as its fine grid would: flat. A flat tile meets a fine one only along
    /// its own edge, where the fine tile's corners are as far away and just as flat, so no crack opens.
    /// </summary>
    public static bool IsSettled(float nearestDistance) => nearestDistance >= WaterWaves.FadeFar;

    /// <summary>
    /// The distance from the eye to the nearest point of tile (i, j) of a surface, given the eye in
    /// the surface's game-space unit frame and the surface's world matrix; tiles run from local −0.5 to 0.5.
    /// </summary>
    public static float NearestDistance(Vector3 eyeLocal, in Matrix4x4 surface, int i, int j, int tilesX, int tilesZ)
    {
        var x0 = -0.5f + ((float)i / tilesX);
        var z0 = -0.5f + ((float)j / tilesZ);
        var nearest = new Vector3(Math.Clamp(eyeLocal.X, x0, x0 + (1f / tilesX)), 0f, Math.Clamp(eyeLocal.Z, z0, z0 + (1f / tilesZ)));
        return Vector3.Distance(Vector3.Transform(eyeLocal, surface), Vector3.Transform(nearest, surface));
    }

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

    private static int Tiles(float size) => Math.Clamp((int)MathF.Ceiling(MathF.Abs(size) / TileSize), 1, MaxTilesPerSide);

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

    /// <summary>The surface tile by tile; a tile over one of <paramref name="revealed"/> keeps, in place of its own depth, a floor's under it.</summary>
    private void DrawWaves(in DrawItem item, in CameraView camera, float aspect, ReadOnlySpan<Vector4> revealed, Material flat, Mesh quad)
    {
        var world = item.World;
        if (!Matrix4x4.Invert(world, out var inverse))
        {
            return;
        }

        var sizeX = new Vector3(world.M11, world.M12, world.M13).Length();
        var sizeZ = new Vector3(world.M31, world.M32, world.M33).Length();
        SetShaderValue(_shader, _shallow, Rgb(WaterTint.Shallow(item.Color)), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _deep, Rgb(WaterTint.Deep(item.Color)), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _foam, Rgb(WaterTint.Foam(item.Color)), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ceiling, Rgb(UnderwaterAir.Ceiling(item.Color)), ShaderUniformDataType.Vec3);

        var (tilesX, tilesZ) = TilesFor(sizeX, sizeZ);
        var eyeLocal = Vector3.Transform(camera.Position, inverse);
        var reach = (0.5f * MathF.Sqrt((sizeX * sizeX / (tilesX * tilesX)) + (sizeZ * sizeZ / (tilesZ * tilesZ)))) + WaterWaves.MaxHeight;
        var tile = Matrix4x4.CreateScale(1f / tilesX, 1f, 1f / tilesZ);

        // One grid serves both sides, so nothing is culled while it draws.
        Rlgl.DisableBackfaceCulling();
        for (var j = 0; j < tilesZ; j++)
        {
            var cz = -0.5f + ((j + 0.5f) / tilesZ);
            for (var i = 0; i < tilesX; i++)
            {
                var cx = -0.5f + ((i + 0.5f) / tilesX);
                var centre = Vector3.Transform(new Vector3(cx, 0f, cz), world);
                if (!Projection.MayBeVisible(camera, centre, reach, aspect))
                {
                    continue;
                }

                tile.M41 = cx;
                tile.M43 = cz;
                SetShaderValue(_shader, _shoreMap, new Vector2((cz + 0.5f) * sizeZ, -sizeZ / tilesZ), ShaderUniformDataType.Vec2);
                var mesh = IsSettled(NearestDistance(eyeLocal, world, i, j, tilesX, tilesZ)) ? _flat : _fine;
                var open = revealed.Length > 0 && Opens(revealed, cx - (0.5f / tilesX), cx + (0.5f / tilesX), cz - (0.5f / tilesZ), cz + (0.5f / tilesZ));
                if (open)
                {
                    Rlgl.DisableDepthMask();
                }

                DrawMesh(mesh, _material, RenderSpace.ToRaylib(tile * world));
                if (open)
                {
                    Rlgl.EnableDepthMask();
                    DrawDepthFloor(tile * world, flat, quad);
                    Rlgl.DisableBackfaceCulling();
                }
            }
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Notes the bursts of particles and the opaque moving things just under a surface (their centre in
    /// its unit frame, with how far they reach there along its x and z) in <see cref="_revealed"/>;
    /// returns how many.
    /// </summary>
    private int FindJustUnder(ReadOnlySpan<DrawItem> moving, IReadOnlyList<ParticleSystem>? particles, in Matrix4x4 surface, in Matrix4x4 inverse)
    {
        var sizeX = new Vector3(surface.M11, surface.M12, surface.M13).Length();
        var sizeZ = new Vector3(surface.M31, surface.M32, surface.M33).Length();
        var n = 0;
        for (var i = 0; particles is not null && i < particles.Count && n < _revealed.Length; i++)
        {
            var system = particles[i];
            if (system.ParticleCount == 0 || DepthUnder(surface, inverse, system.Transform.Position) is null)
            {
                continue;
            }

            var local = Vector3.Transform(system.Transform.Position, inverse);
            _revealed[n++] = new Vector4(local.X, local.Z, ParticleReach / sizeX, ParticleReach / sizeZ);
        }

        for (var i = 0; i < moving.Length && n < _revealed.Length; i++)
        {
            ref readonly var item = ref moving[i];
            if (item.Surface == SurfaceKind.Water || item.Color.A < 1f || DepthUnder(surface, inverse, item.World.Translation) is not { } depth || Showing(depth) <= MinShowing)
            {
                continue;
            }

            var local = Vector3.Transform(item.World.Translation, inverse);
            var radius = PrimitiveBounds.WorldRadius(item.Shape, item.World);
            _revealed[n++] = new Vector4(local.X, local.Z, radius / sizeX, radius / sizeZ);
        }

        return n;
    }

    /// <summary>Whether a tile of a surface (its unit-frame bounds) lies over any of the things noted just under it.</summary>
    private static bool Opens(ReadOnlySpan<Vector4> revealed, float x0, float x1, float z0, float z1)
    {
        foreach (var r in revealed)
        {
            if (r.X + r.Z >= x0 && r.X - r.Z <= x1 && r.Y + r.W >= z0 && r.Y - r.W <= z1)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The depth of a plane <see cref="SeeThroughDepth"/> under the surface, where nothing nearer is:
    /// no colour, so the waves just drawn stay, but what is drawn later just under the surface passes.
    /// </summary>
    private static void DrawDepthFloor(in Matrix4x4 tile, Material flat, Mesh quad)
    {
        var floor = tile * Matrix4x4.CreateTranslation(0f, -SeeThroughDepth, 0f);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableBackfaceCulling();
        DrawMesh(quad, flat, RenderSpace.ToRaylib(floor));
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// The opaque moving things under a surface seen from above, within <see cref="SeeThroughDepth"/>
    /// of its top, drawn again over the water: their colour mixed into the water's deep colour and
    /// blended over the waves by how much shows at their depth. Each is pulled a hair towards the eye, so it
    /// passes the depth of its own first drawing, and nothing in front of the water is drawn over.
    /// </summary>
    private static void DrawJustUnder(ReadOnlySpan<DrawItem> moving, ReadOnlySpan<DrawItem> surfaces, ReadOnlySpan<Matrix4x4> inverses, in CameraView camera, float aspect, Material flat, ReadOnlySpan<Mesh> meshes)
    {
        var blending = false;
        for (var i = 0; i < moving.Length; i++)
        {
            ref readonly var item = ref moving[i];
            if (item.Surface == SurfaceKind.Water || item.Color.A < 1f || (int)item.Shape >= meshes.Length)
            {
                continue;
            }

            var position = item.World.Translation;
            for (var s = 0; s < surfaces.Length; s++)
            {
                if (DepthUnder(surfaces[s].World, inverses[s], position) is not { } depth)
                {
                    continue;
                }

                var showing = Showing(depth);
                if (showing <= MinShowing || !Projection.MayBeVisible(camera, position, PrimitiveBounds.WorldRadius(item.Shape, item.World), aspect))
                {
                    break;
                }

                if (!blending)
                {
                    Rlgl.EnableColorBlend();
                    Rlgl.DisableDepthMask();
                    blending = true;
                }

                // Its colour half taken by the water's at the floor, blended over the waves by how much shows.
                var water = WaterTint.Deep(surfaces[s].Color);
                var own = 0.5f + (0.5f * showing);
                var tint = new GameColor(
                    water.R + ((item.Color.R - water.R) * own),
                    water.G + ((item.Color.G - water.G) * own),
                    water.B + ((item.Color.B - water.B) * own),
                    showing);
                var toEye = camera.Position - position;
                var pull = toEye.LengthSquared() > 1e-6f ? Vector3.Normalize(toEye) * 0.02f : Vector3.Zero;
                unsafe
                {
                    flat.Maps[(int)MaterialMapIndex.Albedo].Color = tint.ToRaylib();
                }

                DrawMesh(meshes[(int)item.Shape], flat, RenderSpace.ToRaylib(item.World * Matrix4x4.CreateTranslation(pull)));
                break;
            }
        }

        if (blending)
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
        }
    }

    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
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

    private static Mesh Upload(int cells)
    {
        var (positions, indices) = Grid(cells, cells);
        var mesh = new Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        indices.CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3 Rgb(GameColor c) => new(c.R, c.G, c.B);
}
