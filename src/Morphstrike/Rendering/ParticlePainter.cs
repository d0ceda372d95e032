using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// Draws live particles as soft camera-facing discs. Raylib batches billboards that share a texture,
/// so a few thousand sparks cost a handful of draw calls instead of one per particle.
/// </summary>
public sealed class ParticlePainter : IDisposable
{
    private readonly Texture2D _disc;

    public ParticlePainter()
    {
        var image = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _disc = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    /// <summary>Particles drawn last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>Draws every particle of the emitters; call inside the 3D pass, after opaque geometry.</summary>
    public void Draw(in CameraView view, IReadOnlyList<ParticleSystem> systems)
    {
        var camera = RenderSpace.Camera(view);
        var count = 0;
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.IsActiveAndEnabled)
            {
                continue;
            }

            var particles = system.Particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var size = particles.Size(i);
                if (size <= 0f)
                {
                    continue;
                }

                var c = particles.Color(i);
                DrawBillboard(camera, _disc, RenderSpace.Point(particles.Position(i)), size, new Raylib_cs.Color(c.RByte, c.GByte, c.BByte, c.AByte));
                count++;
            }
        }

        EndBlendMode();
        Rlgl.EnableDepthMask();
        LastCount = count;
    }

    public void Dispose() => UnloadTexture(_disc);
}
