using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Morphstrike.Rendering;

/// <summary>
/// Draws a frame of primitives: sky, lit and fogged shapes, blob shadows. It owns the GPU meshes and the
/// lighting shader, so it must be created and used on the window's thread after the window exists.
/// Render draws into whatever target is current: the caller brackets it with BeginDrawing/EndDrawing
/// and draws its screen UI afterwards. The per-frame path allocates nothing.
/// </summary>
/// <remarks>
/// Level geometry that never moves goes in a <see cref="StaticBatch"/> (a few merged meshes per chunk);
/// only moving models come through the item list part by part. See-through items (alpha below 1) are
/// drawn last, in list order, without writing depth.
/// </remarks>
public sealed class Renderer : IDisposable
{
    /// <summary>Darkness of a blob shadow at its centre when its caster touches the ground.</summary>
    public const float ShadowStrength = 0.5f;

    /// <summary>Height above the ground at which a caster's shadow has faded away completely.</summary>
    public const float ShadowFadeHeight = 12f;

    private readonly Mesh[] _meshes;
    private readonly Mesh _shadowDisc;
    private ParticlePainter? _particles;
    private readonly LightingShader _shader;
    private readonly WaterPainter _water;
    private Material _material;
    private int[] _deferred = new int[32];
    private bool _disposed;

    public Renderer(ILog? log = null)
    {
        _shader = new LightingShader(log);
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

        _shadowDisc = MeshUpload.Upload(PrimitiveMeshes.ShadowDisc());
        _water = new WaterPainter(log);
    }

    /// <summary>Where blob shadows land; without a probe they fall on the plane y = 0.</summary>
    public GroundHeightProbe? GroundHeight { get; set; }

    /// <summary>False when the lighting shader failed and everything is drawn unlit.</summary>
    public bool IsLit => _shader.IsLit;

    public RenderStats LastFrame { get; private set; }

    /// <summary>Game seconds (scaled, so they stand still while the game is paused) that the water's waves move by.</summary>
    public double SceneTime { get; set; }

    internal Material Material => _material;

    internal Mesh MeshFor(PrimitiveShape shape) => _meshes[(int)shape];

    public void Render(in CameraView camera, ReadOnlySpan<DrawItem> items, in SceneLighting lighting, int width, int height, StaticBatch? statics = null, IReadOnlyList<ParticleSystem>? particles = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ClearBackground(lighting.SkyHorizon.ToRaylib());
        SkyPainter.Draw(camera, lighting, width, height);

        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        BeginMode3D(RenderSpace.Camera(camera));
        _shader.SetFrame(camera, lighting);
        _shader.SetShadowPass(false);

        var aspect = height > 0 ? (float)width / height : 1f;
        int drawn = 0, culled = 0, deferred = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0f || item.Surface == SurfaceKind.Water)
            {
                continue;
            }

            if (!Projection.MayBeVisible(camera, item.World.Translation, PrimitiveBounds.WorldRadius(item.Shape, item.World), aspect))
            {
                culled++;
                continue;
            }

            // See-through items wait until every opaque surface and shadow is in the depth buffer.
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
        if (statics is not null)
        {
            var (chunksDrawn, chunksCulled) = statics.Draw(camera, aspect, _material);
            drawn += chunksDrawn;
            culled += chunksCulled;
        }

        // The sea has a painter of its own; it writes depth like any opaque surface.
        drawn += _water.Draw(camera, lighting, items, statics is null ? default : statics.Water, SceneTime, aspect, _material, _meshes[(int)PrimitiveShape.Quad]);

        Rlgl.DisableDepthMask();
        var shadows = DrawShadows(camera, items, aspect);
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
        LastFrame = new RenderStats(drawn + deferred, culled, shadows);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _particles?.Dispose();
        _water.Dispose();

        _disposed = true;
        foreach (var mesh in _meshes)
        {
            UnloadMesh(mesh);
        }

        UnloadMesh(_shadowDisc);

        // UnloadMaterial would free the shader too; the shader is released on its own below.
        unsafe
        {
            MemFree(_material.Maps);
        }

        _shader.Dispose();
    }

    private int DrawShadows(in CameraView camera, ReadOnlySpan<DrawItem> items, float aspect)
    {
        _shader.SetShadowPass(true);
        var count = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.CastsShadow || item.Color.A <= 0f)
            {
                continue;
            }

            var centre = item.World.Translation;
            var ground = GroundHeight is null ? 0f : GroundHeight(centre);
            if (ground is not float groundY)
            {
                continue;
            }

            var half = PrimitiveBounds.WorldHalfExtents(item.Shape, item.World);
            var lift = centre.Y - half.Y - groundY;
            if (centre.Y < groundY || lift >= ShadowFadeHeight)
            {
                continue;
            }

            var fade = 1f - (MathF.Max(lift, 0f) / ShadowFadeHeight);
            var radius = 0.55f * (half.X + half.Z) * (0.7f + (0.3f * fade));
            var spot = new Vector3(centre.X, groundY, centre.Z);
            if (radius <= 0f || !Projection.MayBeVisible(camera, spot, radius, aspect))
            {
                continue;
            }

            // Lift the decal off the ground by more the further it is, as depth precision thins out.
            var distance = Vector3.Distance(camera.Position, spot);
            spot.Y += 0.02f + (0.0004f * distance);
            var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(spot);
            var alpha = (byte)Math.Clamp((int)(ShadowStrength * fade * item.Color.A * 255f), 0, 255);
            Draw(_shadowDisc, world, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, alpha));
            count++;
        }

        _shader.SetShadowPass(false);
        return count;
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
