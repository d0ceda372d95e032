using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Morphstrike.Rendering;

/// <summary>
/// Draws a frame of primitives: the sun's shadow map, then lit and fogged shapes that cast and
/// receive the sun's shadows, and the sky behind them. It owns the GPU meshes, the lighting shader and the shadow pass, so it
/// must be created and used on the window's thread after the window exists.
/// Render draws into whatever target is current: the caller brackets it with BeginDrawing/EndDrawing
/// and draws its screen UI afterwards. Below a <see cref="Scale"/> of 1 the scene is drawn into an
/// offscreen target that much smaller and stretched, filtered, over the whole window, so the UI drawn
/// afterwards keeps the window's full resolution. The per-frame path allocates nothing.
/// </summary>
/// <remarks>
/// Level geometry that never moves goes in a <see cref="StaticBatch"/> (a few merged meshes per chunk);
/// only moving models come through the item list part by part. See-through items (alpha below 1) are
/// drawn last, in list order, without writing depth. Moving items get a rim light on their edges so
/// figures read against the ground behind them; the level's static geometry does not.
/// </remarks>
public sealed class Renderer : IDisposable
{
    private readonly Mesh[] _meshes;
    private readonly ShadowMapPass _shadows;
    private ParticlePainter? _particles;
    private readonly LightingShader _shader;
    private readonly WaterPainter _water;
    private Material _material;
    private Material _figureMaterial;
    private readonly FigureBatch _figures;
    private int[] _deferred = new int[32];
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Shader? _stretch;
    private bool _stretchTried;
    private float _scale = 1f;
    private bool _disposed;

    /// <param name="log">Where set-up problems are told.</param>
    /// <param name="detail">The shading; by default the one <see cref="ShadingChoice"/> picks for the window's GL renderer.</param>
    public Renderer(ILog? log = null, ShadingDetail? detail = null)
    {
        _shader = new LightingShader(log, detail ?? ShadingChoice.For(GlInfo.Renderer()), FigurePalette.Size(GlInfo.MaxVertexUniformComponents()));
        _material = LoadMaterialDefault();
        if (_shader.IsLit)
        {
            _material.Shader = _shader.Shader;
        }

        var shapes = Enum.GetValues<PrimitiveShape>();
        _meshes = new Mesh[shapes.Length];
        foreach (var shape in shapes)
        {
            _meshes[(int)shape] = MeshUpload.Upload(PrimitiveMeshes.Build(shape));
        }

        _shadows = new ShadowMapPass(_shader, _material, _meshes, log);
        _water = new WaterPainter(log);
        _figureMaterial = LoadMaterialDefault();
        var palette = 0;
        if (_shader.FigureShader is { } figureShader && (!_shadows.Available || _shadows.FiguresAvailable))
        {
            _figureMaterial.Shader = figureShader;
            unsafe
            {
                _figureMaterial.Maps[(int)LightingShader.ShadowMapSlot].Texture = _material.Maps[(int)LightingShader.ShadowMapSlot].Texture;
            }

            palette = _shader.PaletteSize;
        }

        _figures = new FigureBatch(palette);
    }

    /// <summary>Merges moving figures into one draw call each; a bare drawing loop can draw them the same way.</summary>
    internal FigureBatch Figures => _figures;

    internal Material FigureMaterial => _figureMaterial;

    internal int FigurePaletteLocation => _shader.PaletteLocation;

    /// <summary>The sun's shadow pass, which a bare drawing loop can run the same way.</summary>
    public ShadowMapPass Shadows => _shadows;

    /// <summary>The lighting shader's kind.</summary>
    public ShadingDetail Detail => _shader.Detail;

    /// <summary>False when the lighting shader failed and everything is drawn unlit.</summary>
    public bool IsLit => _shader.IsLit;

    public RenderStats LastFrame { get; private set; }

    /// <summary>The smallest share of the window the scene is drawn at.</summary>
    public const float MinScale = 0.25f;

    /// <summary>
    /// The share of the window's width and height the 3D scene is drawn at (<see cref="RenderScaleChoice"/>),
    /// from <see cref="MinScale"/> to 1; 1 draws straight into the window.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, 1f) : 1f;
    }

    /// <summary>Game seconds (scaled, so they stand still while the game is paused) that the water's waves move by.</summary>
    public double SceneTime { get; set; }

    internal Material Material => _material;

    internal Mesh MeshFor(PrimitiveShape shape) => _meshes[(int)shape];

    /// <summary>The primitives' meshes, by shape.</summary>
    internal ReadOnlySpan<Mesh> Meshes => _meshes;

    /// <param name="parts">For each item, the figure it is a part of (<see cref="FigurePart"/>); a figure's opaque parts are drawn in one call. Empty: every item on its own.</param>
    public void Render(in CameraView camera, ReadOnlySpan<DrawItem> items, in SceneLighting lighting, int width, int height, StaticBatch? statics = null, IReadOnlyList<ParticleSystem>? particles = null, ReadOnlySpan<FigurePart> parts = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _figures.Prepare(items, parts);
        var shadows = CastsShadows(lighting) ? _shadows.Draw(camera, lighting.SunTravel, statics, items, _figures) : NoShadows();
        var scaled = BeginScene(width, height, out var sceneWidth, out var sceneHeight);
        ClearBackground(lighting.SkyHorizon.ToRaylib());

        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        BeginMode3D(RenderSpace.Camera(camera));
        _shader.SetFrame(camera, lighting);
        _shader.SetRim(true);

        var aspect = sceneHeight > 0 ? (float)sceneWidth / sceneHeight : 1f;
        int drawn = 0, culled = 0, deferred = 0;

        // Opaque surfaces replace what is behind them: blending them would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0f || item.Surface == SurfaceKind.Water || (item.Color.A >= 1f && _figures.IsBatched(i)))
            {
                continue;
            }

            if (!Projection.MayBeVisible(camera, item.World.Translation, PrimitiveBounds.WorldRadius(item.Shape, item.World), aspect))
            {
                culled++;
                continue;
            }

            // See-through items wait until every opaque surface is in the depth buffer.
            if (item.Color.A < 1f)
            {
                Defer(ref deferred, i);
                continue;
            }

            _shader.SetGlow(item.Glow);
            Draw(_meshes[(int)item.Shape], item.World, item.Color.ToRaylib());
            drawn++;
        }

        _shader.SetGlow(0f);
        drawn += _figures.DrawLit(camera, aspect, items, _figureMaterial, _shader.PaletteLocation, ref culled);
        _shader.SetRim(false);
        if (statics is not null)
        {
            var (chunksDrawn, chunksCulled) = statics.Draw(camera, aspect, _material);
            drawn += chunksDrawn;
            culled += chunksCulled;
        }

        // The sea has a painter of its own; it writes depth like any opaque surface, from above that of a
        // floor a little under it, so what lies just under the surface shows.
        drawn += _water.Draw(camera, lighting, items, statics is null ? default : statics.Water, SceneTime, aspect, _material, _meshes[(int)PrimitiveShape.Quad], _meshes, particles);

        Rlgl.EnableColorBlend();
        BeginSky(sceneWidth, sceneHeight);
        SkyPainter.Draw(camera, lighting, sceneWidth, sceneHeight);
        EndSky();

        Rlgl.DisableDepthMask();
        _shader.SetRim(true);
        for (var k = 0; k < deferred; k++)
        {
            ref readonly var item = ref items[_deferred[k]];
            _shader.SetGlow(item.Glow);
            Draw(_meshes[(int)item.Shape], item.World, item.Color.ToRaylib());
        }

        _shader.SetGlow(0f);
        Rlgl.EnableDepthMask();
        if (particles is { Count: > 0 })
        {
            _particles ??= new ParticlePainter();
            _particles.Draw(camera, particles);
        }

        EndMode3D();
        EndScene(scaled, width, height);
        LastFrame = new RenderStats(drawn + deferred, culled, shadows);
    }

    /// <summary>
    /// Starts the scene's drawing at <see cref="Scale"/>: below 1 into the offscreen target (made or
    /// remade at the size it needs), otherwise into the current target as it is. Hands back the size
    /// the scene is drawn at and whether <see cref="EndScene"/> has a target to stretch. Call after the
    /// shadow pass, which has a target of its own.
    /// </summary>
    internal bool BeginScene(int width, int height, out int sceneWidth, out int sceneHeight)
    {
        if (_scale >= 1f || width <= 0 || height <= 0)
        {
            (sceneWidth, sceneHeight) = (width, height);
            return false;
        }

        (sceneWidth, sceneHeight) = RenderScaleChoice.TargetSize(width, height, _scale);
        if (!_hasTarget || _target.Texture.Width != sceneWidth || _target.Texture.Height != sceneHeight)
        {
            if (_hasTarget)
            {
                UnloadRenderTexture(_target);
            }

            _target = LoadRenderTexture(sceneWidth, sceneHeight);
            _hasTarget = _target.Id != 0;
            if (!_hasTarget)
            {
                // Without a target the scene is drawn straight into the window, at its full size.
                _scale = 1f;
                (sceneWidth, sceneHeight) = (width, height);
                return false;
            }

            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        BeginTextureMode(_target);
        return true;
    }

    /// <summary>
    /// Sets up the sky's 2D painting behind the opaque surfaces already drawn: screen pixels as in 2D,
    /// every point on the far plane, tested against the depth buffer and not written to it, so only
    /// the pixels that nothing covers are painted (a software rasteriser turns the others away before
    /// it shades them). Call inside the 3D mode, after the opaque passes; <see cref="EndSky"/> undoes it.
    /// </summary>
    internal static void BeginSky(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _skySavedProjection = Rlgl.GetMatrixProjection();
        _skySavedModelView = Rlgl.GetMatrixModelview();

        // Depth runs from -1 (near) to 0 (far), and every point is flattened to 0: the far plane.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, -1, 0));
        Rlgl.SetMatrixModelView(Raymath.MatrixScale(1f, 1f, 0f));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    internal static void EndSky()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(_skySavedProjection);
        Rlgl.SetMatrixModelView(_skySavedModelView);
    }

    private static Matrix4x4 _skySavedProjection;
    private static Matrix4x4 _skySavedModelView;

    /// <summary>
    /// Stretches the scene's target over the window, filtered; nothing when the scene went straight in.
    /// The stretch covers every pixel of the window, so it goes through a shader that only samples
    /// (<see cref="StretchFragment"/>): raylib's own would also multiply by two colours that are white.
    /// </summary>
    internal void EndScene(bool scaled, int width, int height)
    {
        if (!scaled)
        {
            return;
        }

        EndTextureMode();

        // The target's alpha is what see-through items left in it; the window takes its colours only.
        Rlgl.DisableColorBlend();
        var stretch = StretchShader();
        if (stretch is { } shader)
        {
            BeginShaderMode(shader);
        }

        var texture = _target.Texture;
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (stretch is not null)
        {
            EndShaderMode();
        }

        Rlgl.EnableColorBlend();
    }

    internal const string StretchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string StretchFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>The stretch's shader, made the first time the scene is drawn scaled; null (raylib's own then) when it did not compile.</summary>
    private Shader? StretchShader()
    {
        if (!_stretchTried)
        {
            _stretchTried = true;
            var shader = LoadShaderFromMemory(StretchVertex, StretchFragment);
            _stretch = IsShaderValid(shader) ? shader : null;
        }

        return _stretch;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _particles?.Dispose();
        _water.Dispose();
        if (_hasTarget)
        {
            UnloadRenderTexture(_target);
            _hasTarget = false;
        }

        if (_stretch is { } stretch)
        {
            UnloadShader(stretch);
            _stretch = null;
        }

        _disposed = true;
        foreach (var mesh in _meshes)
        {
            UnloadMesh(mesh);
        }

        _shadows.Dispose();
        _figures.Dispose();

        // UnloadMaterial would free the shader too; the shader is released on its own below.
        unsafe
        {
            MemFree(_material.Maps);
            MemFree(_figureMaterial.Maps);
        }

        _shader.Dispose();
    }

    /// <summary>A sun without colour (a scene lit by ambient alone) casts nothing.</summary>
    private static bool CastsShadows(in SceneLighting lighting) =>
        lighting.SunColor.R + lighting.SunColor.G + lighting.SunColor.B > 0.01f;

    private int NoShadows()
    {
        _shader.SetShadows(null);
        return 0;
    }

    private void Draw(Mesh mesh, in Matrix4x4 gameWorld, Raylib_cs.Color color)
    {
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        }

        // A mirroring scale turns the mesh inside out; culling the other side shows it right way round.
        var mirrored = gameWorld.GetDeterminant() < 0f;
        if (mirrored)
        {
            Rlgl.SetCullFace(0);
        }

        DrawMesh(mesh, _material, RenderSpace.ToRaylib(gameWorld));
        if (mirrored)
        {
            Rlgl.SetCullFace(1);
        }
    }

    private void Defer(ref int count, int index)
    {
        if (count == _deferred.Length)
        {
            Array.Resize(ref _deferred, count * 2);
        }

        _deferred[count++] = index;
    }
}
