using System.Numerics;
using Morphstrike.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GameColor = Morphstrike.Platform.Mathematics.Color;

namespace Morphstrike.Rendering;

/// <summary>
/// Screen text in DejaVu Sans when the system has it, raylib's built-in pixel font otherwise, with an
/// outline or drop shadow so it stays readable over any part of the scene. Needs the window's thread.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Glyphs are rasterised once at this size and scaled down with bilinear filtering.</summary>
    private const int AtlasSize = 64;

    private readonly bool _owned;

    public TextDrawer(ILog? log = null, string fontPath = DefaultFontPath)
    {
        Font = GetFontDefault();
        if (!File.Exists(fontPath))
        {
            log?.Info($"Text: {fontPath} not found; using the built-in font");
            return;
        }

        var codepoints = Codepoints();
        var font = LoadFontFromMemory(".ttf", File.ReadAllBytes(fontPath), AtlasSize, codepoints, codepoints.Length);

        // A wrong file type or a bad file silently yields the default font; the glyph count tells.
        if (font.GlyphCount != codepoints.Length || font.Texture.Id == GetFontDefault().Texture.Id)
        {
            log?.Error($"Text: {fontPath} could not be loaded; using the built-in font");
            return;
        }

        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Font = font;
        _owned = true;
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

    /// <summary>Printable ASCII, Latin-1 letters and the few symbols the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x20AC]);
        return list.ToArray();
    }
}
