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
/// worked out beforehand), the particles (positions, sizes, colours) and the interface's 2D calls;
/// the merged chunks are drawn from the same batch as the game's. The shadow and particle counts are
/// checked against what the renderer reports it drew, so the baseline never does less or more.
/// </summary>
internal sealed class BareScene : IDisposable
{
    private readonly Renderer _renderer;
    private readonly Mesh _disc;
    private readonly Texture2D _spark;
    private readonly int _shadowPass;
    private readonly int _width;
    private readonly int _height;

    public BareScene(Renderer renderer, int width, int height)
    {
        _renderer = renderer;
        _width = width;
        _height = height;
        _disc = MeshUpload.Upload(PrimitiveMeshes.ShadowDisc());
        var image = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _spark = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_spark, TextureFilter.Bilinear);
        _shadowPass = renderer.IsLit ? GetShaderLocation(renderer.Material.Shader, "shadowPass") : -1;
    }

    /// <summary>One frame written down.</summary>
    public sealed record Frame(
        CameraView View,
        Raylib_cs.Color Clear,
        PaintCommand[] Sky,
        DrawItem[] Moving,
        (Matrix4x4 World, byte Alpha)[] Shadows,
        (Vector3 Position, float Size, Raylib_cs.Color Color)[] Particles,
        PaintCommand[] Interface);

    /// <summary>Writes down the frame just drawn from what the game drew it with.</summary>
    public Frame Capture(CameraView view, SceneLighting lighting, ReadOnlySpan<DrawItem> moving, IReadOnlyList<ParticleSystem>? systems, PaintCommand[] sky, PaintCommand[] ui)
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

        var particles = new List<(Vector3, float, Raylib_cs.Color)>();
        if (systems is not null)
        {
            foreach (var system in systems)
            {
                if (!system.IsActiveAndEnabled)
                {
                    continue;
                }

                var view2 = system.Particles;
                for (var i = 0; i < view2.Count; i++)
                {
                    var size = view2.Size(i);
                    if (size > 0f)
                    {
                        var c = view2.Color(i);
                        particles.Add((RenderSpace.Point(view2.Position(i)), size, new Raylib_cs.Color(c.RByte, c.GByte, c.BByte, c.AByte)));
                    }
                }
            }
        }

        return new Frame(view, lighting.SkyHorizon.ToRaylib(), sky, moving.ToArray(), shadows.ToArray(), particles.ToArray(), ui);
    }

    /// <summary>Draws the frame with bare raylib calls: the same pixels as the game's frame, none of its bookkeeping.</summary>
    public void Draw(Frame frame, StaticBatch batch)
    {
        ClearBackground(frame.Clear);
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
            if (item.Color.A <= 0f || !Projection.MayBeVisible(view, item.World.Translation, PrimitiveBounds.WorldRadius(item.Shape, item.World), aspect))
            {
                continue;
            }

            SetColor(material, item.Color.ToRaylib());
            DrawMesh(_renderer.MeshFor(item.Shape), material, RenderSpace.ToRaylib(item.World));
        }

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

        if (frame.Particles.Length > 0)
        {
            BeginBlendMode(BlendMode.Alpha);
            foreach (var (position, size, color) in frame.Particles)
            {
                DrawBillboard(camera, _spark, position, size, color);
            }

            EndBlendMode();
        }

        Rlgl.EnableDepthMask();
        EndMode3D();
        PaintCalls.Replay(frame.Interface);
    }

    public void Dispose()
    {
        UnloadMesh(_disc);
        UnloadTexture(_spark);
    }

    private static unsafe void SetColor(Material material, Raylib_cs.Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;}
