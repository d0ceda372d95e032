using Morphstrike.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Tests.Rendering;

/// <summary>
/// The interface font can be rasterised and its outline grown away from the window's thread and
/// only uploaded on it. What comes of that must be texel for texel what a load on the window's
/// thread gives, and the outline what growing it from the uploaded atlas gives.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontPreparationTests
{
    private const int Size = 64;
    private const int Padding = 6;
    private const float Radius = Size / 14f;

    private readonly WindowFixture _window;

    public FontPreparationTests(WindowFixture window)
    {
        _window = window;
    }

    [SkippableFact]
    public unsafe void Glyphs_and_outline_made_on_a_worker_match_the_ones_made_on_the_window_thread()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(_window.Available, "a display is set but the window did not open");
        var data = ShippedFonts.Read(ShippedFonts.Bold);

        // The worker's half, on this test's thread: no window is touched.
        var glyphs = ShippedFonts.Rasterise(data, Size, ShippedFonts.Codepoints(), Padding)!;
        var grown = OutlinedFont.Grow(glyphs.Atlas, glyphs.Recs, glyphs.Count, glyphs.Padding, Radius);

        var (sameAtlas, sameRects, sameOutline) = _window.Run(() =>
        {
            var prepared = ShippedFonts.Upload(glyphs);
            using var preparedOutline = OutlinedFont.FromGrown(prepared, grown, Radius)!;
            Assert.True(ShippedFonts.TryLoad(data, Size, out var direct, Padding));
            using var directOutline = OutlinedFont.Build(direct, Radius)!;
            try
            {
                var rects = prepared.GlyphCount == direct.GlyphCount;
                for (var i = 0; rects && i < direct.GlyphCount; i++)
                {
                    rects = prepared.Recs[i].Equals(direct.Recs[i]) && prepared.Glyphs[i].AdvanceX == direct.Glyphs[i].AdvanceX;
                }

                return (SameTexels(prepared.Texture, direct.Texture), rects, SameTexels(preparedOutline.OutlineFont.Texture, directOutline.OutlineFont.Texture));
            }
            finally
            {
                UnloadFont(prepared);
                UnloadFont(direct);
            }
        });

        Assert.True(sameAtlas, "the uploaded atlas differs from a direct load's");
        Assert.True(sameRects, "the glyph rectangles or advances differ");
        Assert.True(sameOutline, "the outline grown on the worker differs from the one grown from the texture");
    }

    private static unsafe bool SameTexels(Texture2D a, Texture2D b)
    {
        var ia = LoadImageFromTexture(a);
        var ib = LoadImageFromTexture(b);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height || ia.Format != ib.Format)
            {
                return false;
            }

            var bytes = GetPixelDataSize(ia.Width, ia.Height, ia.Format);
            return new ReadOnlySpan<byte>(ia.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(ib.Data, bytes));
        }
        finally
        {
            UnloadImage(ia);
            UnloadImage(ib);
        }
    }
}
