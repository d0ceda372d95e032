using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// A font with a second atlas in which every glyph is grown by its outline, so outlined text costs two
/// draws (outline, then fill) instead of one per outline direction plus the fill. The outline atlas
/// takes, for every texel, the most cover among eight samples at the outline's radius around it (the
/// eight offsets outlined text used to be drawn at) and the texel itself, within the glyph's own
/// padded cell, so no glyph's outline reaches into its neighbour's. The outline's radius scales with
/// the text, so one atlas serves every size at which the radius (in atlas texels) is the same.
/// </summary>
public sealed unsafe class OutlinedFont : IDisposable
{
    private readonly Texture2D _outline;
    private bool _disposed;

    private OutlinedFont(Font font, Texture2D outline, float radius)
    {
        Font = font;
        _outline = outline;
        Radius = radius;
        OutlineFont = font with { Texture = outline };
    }

    /// <summary>The font itself (its glyphs, atlas and rectangles are the caller's).</summary>
    public Font Font { get; }

    /// <summary>The same glyphs over the grown atlas: draw it in the outline colour under the fill.</summary>
    public Font OutlineFont { get; }

    /// <summary>The outline's radius in atlas texels.</summary>
    public float Radius { get; }

    /// <summary>
    /// The outline atlas of <paramref name="font"/> at <paramref name="radius"/> texels, or null when the
    /// font's padding cannot hold it or its atlas cannot be read back.
    /// </summary>
    public static OutlinedFont? Build(Font font, float radius)
    {
        if (radius <= 0f || radius > font.GlyphPadding || font.Texture.Id == 0 || font.Recs is null)
        {
            return null;
        }

        var atlas = LoadImageFromTexture(font.Texture);
        if (atlas.Data is null || atlas.Width <= 0 || atlas.Height <= 0)
        {
            UnloadImage(atlas);
            return null;
        }

        var grown = Grow(atlas, font.Recs, font.GlyphCount, font.GlyphPadding, radius);
        UnloadImage(atlas);
        return FromGrown(font, grown, radius);
    }

    /// <summary>
    /// The outline atlas as an image, grown from a font's atlas image and its glyph rectangles: no
    /// window is needed, so a worker can grow it before the font is even uploaded.
    /// </summary>
    public static Image Grow(Image atlas, Rectangle* recs, int glyphCount, int padding, float radius)
    {
        var grey = ImageCopy(atlas);
        ImageFormat(ref grey, PixelFormat.UncompressedGrayAlpha);
        var width = grey.Width;
        var height = grey.Height;
        var cover = new byte[width * height];
        var data = (byte*)grey.Data;
        for (var i = 0; i < cover.Length; i++)
        {
            cover[i] = data[(i * 2) + 1];
        }

        UnloadImage(grey);
        var grown = GenImageColor(width, height, new Color(255, 255, 255, 0));
        ImageFormat(ref grown, PixelFormat.UncompressedGrayAlpha);
        var output = (byte*)grown.Data;
        var offsets = new Vector2[8];
        for (var k = 0; k < 8; k++)
        {
            var angle = k * (MathF.PI / 4f);
            offsets[k] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        var pad = padding;
        for (var g = 0; g < glyphCount; g++)
        {
            var r = recs[g];
            var glyph = (X0: (int)r.X, Y0: (int)r.Y, X1: (int)r.X + (int)r.Width, Y1: (int)r.Y + (int)r.Height);
            for (var y = Math.Max(0, glyph.Y0 - pad); y < Math.Min(height, glyph.Y1 + pad); y++)
            {
                for (var x = Math.Max(0, glyph.X0 - pad); x < Math.Min(width, glyph.X1 + pad); x++)
                {
                    var most = Texel(cover, width, glyph, x, y);
                    foreach (var o in offsets)
                    {
                        most = MathF.Max(most, Sample(cover, width, glyph, x - o.X, y - o.Y));
                    }

                    var at = ((y * width) + x) * 2;
                    output[at] = 255;
                    output[at + 1] = (byte)Math.Clamp((int)MathF.Round(most), 0, 255);
                }
            }
        }

        return grown;
    }

    /// <summary>The outlined font from an outline atlas grown for it (<see cref="Grow"/>); the image is freed. Window's thread.</summary>
    public static OutlinedFont? FromGrown(Font font, Image grown, float radius)
    {
        var texture = LoadTextureFromImage(grown);
        UnloadImage(grown);
        if (texture.Id == 0)
        {
            return null;
        }

        SetTextureFilter(texture, TextureFilter.Bilinear);
        return new OutlinedFont(font, texture, radius);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        UnloadTexture(_outline);
    }

    /// <summary>Cover at a texel of the glyph's own rectangle; nothing outside it.</summary>
    private static float Texel(byte[] cover, int width, (int X0, int Y0, int X1, int Y1) glyph, int x, int y) =>
        x < glyph.X0 || y < glyph.Y0 || x >= glyph.X1 || y >= glyph.Y1 ? 0f : cover[(y * width) + x];

    /// <summary>Cover between texels, interpolated as the bilinear filter would draw it.</summary>
    private static float Sample(byte[] cover, int width, (int X0, int Y0, int X1, int Y1) glyph, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var top = (Texel(cover, width, glyph, x0, y0) * (1f - fx)) + (Texel(cover, width, glyph, x0 + 1, y0) * fx);
        var bottom = (Texel(cover, width, glyph, x0, y0 + 1) * (1f - fx)) + (Texel(cover, width, glyph, x0 + 1, y0 + 1) * fx);
        return (top * (1f - fy)) + (bottom * fy);
    }
}
