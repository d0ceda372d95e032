using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Rendering;
using Morphstrike.Rendering;
using Morphstrike.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Morphstrike.Bench.Game;

/// <summary>
/// The game bench's baseline: what one game frame put on the screen, written down after it was
/// drawn, and drawn again with bare raylib calls and nothing of the engine around them. A frame holds
/// the camera, the sky's 2D calls, the moving items, the blob shadows (disc matrices and darkness
/// worked out beforehand) and the interface's 2D calls; the merged chunks are drawn from the same
/// batch as the game's. The sea and the particles have painters with shaders and looks of their own:
/// the baseline draws them with painters of the same kinds on the same data (the frame is drawn again
/// before the next step, so the particles stand where the game drew them), which puts their cost on
/// both sides. The shadow count is checked against what the renderer reports it drew, so the baseline
/// never does less or more.
/// </summary>
internal sealed class BareScene : IDisposable
{
    private readonly Renderer _renderer;
    private readonly Mesh _disc;
    private readonly WaterPainter _water;
    private readonly ParticlePainter _particles;
    private readonly int _shadowPass;
    private readonly int _width;
    private readonly int _height;

    public BareScene(Renderer renderer, int width, int height)
    {
        _renderer = renderer;
        _width = width;
        _height = height;
        _disc = MeshUpload.Upload(PrimitiveMeshes.ShadowDisc());
        _water = new WaterPainter();
        _particles = new ParticlePainter();
        _shadowPass = renderer.IsLit ? GetShaderLocation(renderer.Material.Shader, "shadowPass") : -1;
    }

    /// <summary>One frame written down.</summary>
    public sealed record Frame(
        CameraView View,
        SceneLighting Lighting,
        double Time,
        PaintCommand[] Sky,
        DrawItem[] Moving,
        (Matrix4x4 World, byte Alpha)[] Shadows,
        PaintCommand[] Interface);

    /// <summary>Writes down the frame just drawn from what the game drew it with.</summary>
    public Frame Capture(CameraView view, SceneLighting lighting, double time, ReadOnlySpan<DrawItem> moving, PaintCommand[] sky, PaintCommand[] ui)
    {
        var aspect = (float)_width / _height;
        var shadows = new List<(Matrix4x4, byte)>();
        foreach (ref readonly var item in moving)
        {
            if (!item.CastsShadow || item.Color.A <= 0f)
            {
                continue;
            }

            // The renderer's blob shadow: a disc on the ground under the caster, smaller and fainter the higher it is.
            var centre = item.World.Translation;
            var ground = _renderer.GroundHeight is null ? 0f : _renderer.GroundHeight(centre);
            if (ground is not float groundY)
            {
                continue;
            }

            var half = PrimitiveBounds.WorldHalfExtents(item.Shape, item.World);
            var lift = centre.Y - half.Y - groundY;
            if (centre.Y < groundY || lift >= Renderer.ShadowFadeHeight)
            {
                continue;
            }

            var fade = 1f - (MathF.Max(lift, 0f) / Renderer.ShadowFadeHeight);
            var radius = 0.55f * (half.X + half.Z) * (0.7f + (0.3f * fade));
            var spot = new Vector3(centre.X, groundY, centre.Z);
            if (radius <= 0f || !Projection.MayBeVisible(view, spot, radius, aspect))
            {
                continue;
            }

            spot.Y += 0.02f + (0.0004f * Vector3.Distance(view.Position, spot));
            var world = Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(spot);
            shadows.Add((RenderSpace.ToRaylib(world), (byte)Math.Clamp((int)(Renderer.ShadowStrength * fade * item.Color.A * 255f), 0, 255)));
        }

        if (shadows.Count != _renderer.LastFrame.Shadows)
        {
            throw new InvalidOperationException($"the baseline would draw {shadows.Count} blob shadows where the game drew {_renderer.LastFrame.Shadows}");
        }

        return new Frame(view, lighting, time, sky, moving.ToArray(), shadows.ToArray(), ui);
    }

    /// <summary>Draws the frame with bare raylib calls: the same pixels as the game's frame, none of its bookkeeping.</summary>
    public void Draw(Frame frame, StaticBatch batch, IReadOnlyList<ParticleSystem>? particles)
    {
        ClearBackground(frame.Lighting.SkyHorizon.ToRaylib());
        PaintCalls.Replay(frame.Sky);
        var view = frame.View;
        Rlgl.SetClipPlanes(view.Near, view.Far);
        var camera = RenderSpace.Camera(view);
        BeginMode3D(camera);
        var aspect = (float)_width / _height;
        var material = _renderer.Material;
        batch.Draw(view, aspect, material);
        foreach (ref readonly var item in frame.Moving.AsSpan())
        {
            if (item.Color.A <= 0f || item.Surface == SurfaceKind.Water || !Projection.MayBeVisible(view, item.World.Translation, PrimitiveBounds.WorldRadius(item.Shape, item.World), aspect))
            {
                continue;
            }

            SetColor(material, item.Color.ToRaylib());
            DrawMesh(_renderer.MeshFor(item.Shape), material, RenderSpace.ToRaylib(item.World));
        }

        _water.Draw(view, frame.Lighting, frame.Moving, batch.Water, frame.Time, aspect, material, _renderer.MeshFor(PrimitiveShape.Quad));
        Rlgl.DisableDepthMask();
        if (frame.Shadows.Length > 0)
        {
            SetShaderValue(material.Shader, _shadowPass, 1, ShaderUniformDataType.Int);
            foreach (var (world, alpha) in frame.Shadows)
            {
                SetColor(material, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, alpha));
                DrawMesh(_disc, material, world);
            }

            SetShaderValue(material.Shader, _shadowPass, 0, ShaderUniformDataType.Int);
        }

        Rlgl.EnableDepthMask();
        if (particles is { Count: > 0 })
        {
            _particles.Draw(view, particles);
        }

        EndMode3D();
        PaintCalls.Replay(frame.Interface);
    }

    public void Dispose()
    {
        UnloadMesh(_disc);
        _water.Dispose();
        _particles.Dispose();
    }

    private static unsafe void SetColor(Material material, Raylib_cs.Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;}
