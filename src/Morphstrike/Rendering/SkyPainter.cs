using System.Numerics;
using Morphstrike.Platform.Mathematics;
using Morphstrike.Platform.Rendering;
using static Morphstrike.UI.PaintCalls;
using Raylib = Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// Paints the sky as a gradient by elevation angle rather than by screen row, so the horizon colour
/// sits on the true horizon whichever way the camera pitches, and meets the fog there. The sun sits
/// where its light comes from: a bright disc in a wide soft glow of its own colour.
/// </summary>
internal static class SkyPainter
{
    /// <summary>Elevation, in radians, at which the sky reaches its top colour (about 35°).</summary>
    private const float TopElevation = 0.61f;

    private const int Bands = 12;

    public static void Draw(in CameraView camera, in SceneLighting lighting, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        // Below the horizon every band is the horizon colour the frame was cleared with, so only the
        // bands that differ from it are painted: each band is a full-width fill, which a software
        // rasteriser pays for pixel by pixel.
        var clear = lighting.SkyHorizon.ToRaylib();
        var y0 = 0;
        var c0 = ColorAt(camera, lighting, 0, width, height).ToRaylib();
        for (var band = 1; band <= Bands; band++)
        {
            var y1 = band * height / Bands;
            var c1 = ColorAt(camera, lighting, y1, width, height).ToRaylib();
            if (!Same(c0, clear) || !Same(c1, clear))
            {
                DrawRectangleGradientV(0, y0, width, y1 - y0, c0, c1);
            }

            y0 = y1;
            c0 = c1;
        }

        DrawSun(camera, lighting, width, height);
    }

    /// <summary>No sun is drawn for a light without colour (a scene lit by ambient alone).</summary>
    private static void DrawSun(in CameraView camera, in SceneLighting lighting, int width, int height)
    {
        var sun = lighting.SunColor;
        if (sun.R + sun.G + sun.B <= 0.01f)
        {
            return;
        }

        var towardSun = -lighting.SunTravel;
        var point = Projection.WorldToScreen(camera, camera.Position + (towardSun * camera.Far * 0.5f), width, height);
        var glowRadius = height * 0.28f;
        if (!point.InFront || point.Position.X < -glowRadius || point.Position.Y < -glowRadius
            || point.Position.X > width + glowRadius || point.Position.Y > height + glowRadius)
        {
            return;
        }

        var core = Color.Lerp(sun, Color.White, 0.65f);
        var glow = Color.Lerp(lighting.SkyHorizon, sun, 0.6f);
        var x = (int)point.Position.X;
        var y = (int)point.Position.Y;
        DrawCircleGradient(x, y, glowRadius, (glow with { A = 0.55f }).ToRaylib(), (glow with { A = 0f }).ToRaylib());
        DrawCircle(x, y, height * 0.035f, core.ToRaylib());
    }

    private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>The sky colour seen through a screen row (taken at the centre column).</summary>
    public static Color ColorAt(in CameraView camera, in SceneLighting lighting, int row, int width, int height)
    {
        var dir = Projection.ScreenToWorldDirection(camera, new Vector2(width * 0.5f, row), width, height);
        var elevation = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        var t = Math.Clamp(elevation / TopElevation, 0f, 1f);

        // Ease out: the haze is a thin band just above the horizon, the rest is clear sky.
        t = 1f - ((1f - t) * (1f - t));
        return Color.Lerp(lighting.SkyHorizon, lighting.SkyTop, t);
    }
}
