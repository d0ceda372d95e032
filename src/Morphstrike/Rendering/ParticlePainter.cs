using System.Numerics;
using Morphstrike.Platform.Effects;
using Morphstrike.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// Draws live particles in the looks their emitters ask for: soft camera-facing discs (smoke, flame,
/// dust), glowing streaks along the flight (tracers, sparks) and hard tumbling chips (debris). Covering
/// emitters are drawn first, then the ones that add light, so fire glows through the smoke in front of
/// it. Raylib batches quads that share a texture, so a few thousand particles cost a handful of draw
/// calls instead of one per particle. Nothing here allocates per frame.
/// </summary>
public sealed class ParticlePainter : IDisposable
{
    /// <summary>At most this many particles are drawn a frame, whatever the emitters hold.</summary>
    public const int MaxDrawn = 6000;

    private readonly Texture2D _disc;
    private readonly Texture2D _streak;
    private readonly Texture2D _chip;

    public ParticlePainter()
    {
        var image = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _disc = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_disc, TextureFilter.Bilinear);
        _streak = StreakTexture();
        _chip = ChipTexture();
    }

    /// <summary>Particles drawn last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>Draws every particle of the emitters; call inside the 3D pass, after opaque geometry.</summary>
    public void Draw(in CameraView view, IReadOnlyList<ParticleSystem> systems)
    {
        var camera = RenderSpace.Camera(view);
        var count = 0;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.Alpha);
        count = DrawPass(camera, view.Position, systems, additive: false, count);
        EndBlendMode();
        BeginBlendMode(BlendMode.Additive);
        count = DrawPass(camera, view.Position, systems, additive: true, count);
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        LastCount = count;
    }

    public void Dispose()
    {
        UnloadTexture(_disc);
        UnloadTexture(_streak);
        UnloadTexture(_chip);
    }

    private int DrawPass(Camera3D camera, Vector3 eye, IReadOnlyList<ParticleSystem> systems, bool additive, int count)
    {
        for (var s = 0; s < systems.Count && count < MaxDrawn; s++)
        {
            var system = systems[s];
            if (system.additive != additive || !system.IsActiveAndEnabled || system.ParticleCount == 0)
            {
                continue;
            }

            var particles = system.Particles;
            switch (system.look)
            {
                case ParticleLook.Streak:
                    count = Streaks(particles, system.stretch, eye, count);
                    break;
                case ParticleLook.Chunk:
                    count = Chips(camera, particles, count);
                    break;
                default:
                    count = Discs(camera, particles, count);
                    break;
            }
        }

        return count;
    }

    private int Discs(Camera3D camera, ParticleView particles, int count)
    {
        for (var i = 0; i < particles.Count && count < MaxDrawn; i++)
        {
            var size = particles.Size(i);
            if (size <= 0f)
            {
                continue;
            }

            DrawBillboard(camera, _disc, RenderSpace.Point(particles.Position(i)), size, Tint(particles.Color(i)));
            count++;
        }

        return count;
    }

    private int Chips(Camera3D camera, ParticleView particles, int count)
    {
        var source = new Rectangle(0, 0, _chip.Width, _chip.Height);
        var up = new Vector3(0f, 1f, 0f);
        for (var i = 0; i < particles.Count && count < MaxDrawn; i++)
        {
            var size = particles.Size(i);
            if (size <= 0f)
            {
                continue;
            }

            // Each chip tumbles its own way: its seed picks the start angle, the direction and the pace.
            var seed = particles.Seed(i);
            var spin = (seed < 0.5f ? -1f : 1f) * (360f + (720f * seed));
            var angle = (seed * 360f) + (spin * particles.Life(i));
            var extent = new Vector2(size, size * (0.6f + (0.5f * seed)));
            DrawBillboardPro(camera, _chip, source, RenderSpace.Point(particles.Position(i)), up, extent, extent * 0.5f, angle, Tint(particles.Color(i)));
            count++;
        }

        return count;
    }

    private int Streaks(ParticleView particles, float stretch, Vector3 eye, int count)
    {
        Rlgl.SetTexture(_streak.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < particles.Count && count < MaxDrawn; i++)
        {
            var size = particles.Size(i);
            if (size <= 0f)
            {
                continue;
            }

            var streak = ParticleStreak.Of(particles.Position(i), particles.Velocity(i), stretch, size, eye);
            var c = particles.Color(i);
            Rlgl.Color4ub(c.RByte, c.GByte, c.BByte, c.AByte);

            // Texture u runs across the streak, v from tail (0) to head (1).
            Vertex(streak.Tail - streak.Side, 0f, 0f);
            Vertex(streak.Tail + streak.Side, 1f, 0f);
            Vertex(streak.Head + streak.Side, 1f, 1f);
            Vertex(streak.Head - streak.Side, 0f, 1f);
            count++;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return count;
    }

    private static void Vertex(Vector3 game, float u, float v)
    {
        var p = RenderSpace.Point(game);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Raylib_cs.Color Tint(Platform.Mathematics.Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    /// <summary>Bright along the middle and soft to both sides; faint at the tail, full at the head.</summary>
    private static Texture2D StreakTexture()
    {
        const int w = 16;
        const int h = 64;
        var image = GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
        for (var y = 0; y < h; y++)
        {
            var along = (y + 0.5f) / h;
            for (var x = 0; x < w; x++)
            {
                var across = MathF.Abs(((x + 0.5f) / w * 2f) - 1f);
                var core = MathF.Max(0f, 1f - (across * across));
                var a = core * MathF.Min(1f, 0.15f + (along * 1.1f));
                ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((int)(a * 255f), 0, 255)));
            }
        }

        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A solid chip with a darker rim, so debris reads as pieces rather than as smoke.</summary>
    private static Texture2D ChipTexture()
    {
        const int n = 16;
        var image = GenImageColor(n, n, new Raylib_cs.Color(0, 0, 0, 0));
        for (var y = 1; y < n - 1; y++)
        {
            for (var x = 1; x < n - 1; x++)
            {
                // A lopsided shape: the top right corner is cut off.
                if (x + (n - 1 - y) > (n * 3 / 2) + 2)
                {
                    continue;
                }

                var rim = x <= 2 || y <= 2 || x >= n - 3 || y >= n - 3;
                var v = (byte)(rim ? 150 : 255);
                ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(v, v, v, (byte)255));
            }
        }

        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
