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
/// the camera, the lighting, the sky's 2D calls, the moving items and the interface's 2D calls; the
/// merged chunks are drawn from the same batch as the game's. The sun's shadow map, the sea and the
/// particles have passes with shaders and looks of their own: the baseline draws them with the
/// renderer's shadow pass and painters of the same kinds on the same data (the frame is drawn again
/// before the next step, so the particles stand where the game drew them), which puts their cost on
/// both sides. The scene is drawn at the renderer's scale into the renderer's own target and stretched
/// over the window as the game's frame is, with the interface at the window's resolution on top.
/// Moving figures are merged into one draw call each by the renderer's own figure batch, as the
/// game's frame draws them.
/// </summary>
internal sealed class BareScene : IDisposable
{
    private readonly Renderer _renderer;
    private readonly WaterPainter _water;
    private readonly ParticlePainter _particles;
    private readonly int _width;
    private readonly int _height;

    public BareScene(Renderer renderer, int width, int height)
    {
        _renderer = renderer;
        _width = width;
        _height = height;
        _water = new WaterPainter();
        _particles = new ParticlePainter();
    }

    /// <summary>One frame written down.</summary>
    public sealed record Frame(
        CameraView View,
        SceneLighting Lighting,
        double Time,
        PaintCommand[] Sky,
        DrawItem[] Moving,
        FigurePart[] Parts,
        PaintCommand[] Interface);

    /// <summary>Writes down the frame just drawn from what the game drew it with.</summary>
    public Frame Capture(CameraView view, SceneLighting lighting, double time, ReadOnlySpan<DrawItem> moving, ReadOnlySpan<FigurePart> parts, PaintCommand[] sky, PaintCommand[] ui)
    {
        return new Frame(view, lighting, time, sky, moving.ToArray(), parts.ToArray(), ui);
    }

    /// <summary>
    /// Draws the frame with bare raylib calls: the same pixels as the game's frame, none of its
    /// bookkeeping. With <paramref name="phases"/> the drawing is split into the shadow map, the scene,
    /// the stretch over the window and the interface (the caller ends the last phase).
    /// </summary>
    public void Draw(Frame frame, StaticBatch batch, IReadOnlyList<ParticleSystem>? particles, FramePhases? phases = null)
    {
        var figures = _renderer.Figures;
        figures.Prepare(frame.Moving, frame.Parts);
        var sun = frame.Lighting.SunColor;
        if (sun.R + sun.G + sun.B > 0.01f)
        {
            // The sun's shadow map, drawn by the renderer's own pass as the game's frame draws it.
            _renderer.Shadows.Draw(frame.View, frame.Lighting.SunTravel, batch, frame.Moving, figures);
        }

        phases?.Mark();

        // At the renderer's scale, into the renderer's own target, stretched over the window the same way.
        var scaled = _renderer.BeginScene(_width, _height, out var sceneWidth, out var sceneHeight);
        ClearBackground(frame.Lighting.SkyHorizon.ToRaylib());
        var view = frame.View;
        Rlgl.SetClipPlanes(view.Near, view.Far);
        var camera = RenderSpace.Camera(view);
        BeginMode3D(camera);
        var aspect = (float)sceneWidth / sceneHeight;
        var material = _renderer.Material;
        Rlgl.DisableColorBlend();
        batch.Draw(view, aspect, material);
        var moving = frame.Moving.AsSpan();
        for (var i = 0; i < moving.Length; i++)
        {
            ref readonly var item = ref moving[i];
            if (item.Color.A <= 0f || item.Surface == SurfaceKind.Water || (item.Color.A >= 1f && figures.IsBatched(i)) || !Projection.MayBeVisible(view, item.World.Translation, PrimitiveBounds.WorldRadius(item.Shape, item.World), aspect))
            {
                continue;
            }

            SetColor(material, item.Color.ToRaylib());
            DrawMesh(_renderer.MeshFor(item.Shape), material, RenderSpace.ToRaylib(item.World));
        }

        var culled = 0;
        figures.DrawLit(view, aspect, moving, _renderer.FigureMaterial, _renderer.FigurePaletteLocation, ref culled);
        _water.Draw(view, frame.Lighting, frame.Moving, batch.Water, frame.Time, aspect, material, _renderer.MeshFor(PrimitiveShape.Quad), _renderer.Meshes);
        Rlgl.EnableColorBlend();

        // The sky behind what the opaque passes drew, as the renderer paints it.
        Renderer.BeginSky(sceneWidth, sceneHeight);
        PaintCalls.Replay(frame.Sky);
        Renderer.EndSky();
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthMask();
        if (particles is { Count: > 0 })
        {
            _particles.Draw(view, particles);
        }

        EndMode3D();
        // The scene's own drawing finishes in its target before the stretch is timed.
        phases?.Mark();
        _renderer.EndScene(scaled, _width, _height);
        phases?.Mark();
        PaintCalls.Replay(frame.Interface);
    }

    public void Dispose()
    {
        _water.Dispose();
        _particles.Dispose();
    }

    private static unsafe void SetColor(Material material, Raylib_cs.Color color) =>
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;}
