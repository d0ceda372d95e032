using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Rendering;

/// <summary>
/// Screen text in the shipped DejaVu Sans (raylib's built-in pixel font only if the font data cannot be
/// loaded), with an outline or drop shadow so it stays readable over any part of the scene. Needs the
/// window's thread.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    /// <summary>Glyphs are rasterised once at this size and scaled down with bilinear filtering.</summary>
    private const int AtlasSize = 64;

    private readonly bool _owned;

    /// <summary>Draws in <paramref name="fontData"/> (TrueType bytes), or the shipped DejaVu Sans when it is null.</summary>
    public TextDrawer(ILog? log = null, byte[]? fontData = null)
    {
        _owned = ShippedFonts.TryLoad(fontData ?? ShippedFonts.Read(ShippedFonts.Regular), AtlasSize, out var font);
        Font = font;
        if (!_owned)
        {
            log?.Error("Text: the font could not be loaded; using the built-in font");
        }
    }

    /// <summary>True when the TrueType font is in use.</summary>
    public bool HasTrueType => _owned;

    public Font Font { get; }

    public Vector2 Measure(string text, float size) => MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, GameColor color, TextEffect effect = TextEffect.Outline)
    {
        var spacing = Spacing(size);
        var backing = new Raylib_cs.Color((byte)12, (byte)14, (byte)20, (byte)Math.Clamp((int)(color.A * 220f), 0, 255));
        switch (effect)
        {
            case TextEffect.Shadow:
                var drop = MathF.Max(1f, size / 16f);
                DrawTextEx(Font, text, position + new Vector2(drop, drop), size, spacing, backing);
                break;
            case TextEffect.Outline:
                var w = MathF.Max(1f, size / 18f);
                for (var i = 0; i < 8; i++)
                {
                    var angle = i * (MathF.PI / 4f);
                    DrawTextEx(Font, text, position + new Vector2(MathF.Cos(angle) * w, MathF.Sin(angle) * w), size, spacing, backing);
                }

                break;
        }

        DrawTextEx(Font, text, position, size, spacing, color.ToRaylib());
    }

    /// <summary>Draws text centred on a point, e.g. a title or a label over a world position.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, GameColor color, TextEffect effect = TextEffect.Outline) =>
        Draw(text, centre - (Measure(text, size) * 0.5f), size, color, effect);

    public void Dispose()
    {
        if (_owned)
        {
            UnloadFont(Font);
        }
    }

    private static float Spacing(float size) => size / 32f;
}
