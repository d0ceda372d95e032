using System.Buffers.Binary;
using System.Collections.Concurrent;
using Morphstrike.Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morphstrike.Rendering;

/// <summary>
/// The TrueType fonts the game draws with. They are built into the executable's assembly (from
/// src/Morphstrike/Fonts, with their licence copied beside the executable), so text looks the same on
/// every machine and nothing depends on the fonts a system happens to have.
/// </summary>
public static class ShippedFonts
{
    /// <summary>DejaVu Sans: screen text, labels over the world.</summary>
    public const string Regular = "DejaVuSans.ttf";

    /// <summary>DejaVu Sans Bold: the interface.</summary>
    public const string Bold = "DejaVuSans-Bold.ttf";

    /// <summary>The licence file next to the executable.</summary>
    public const string LicenceFile = "fonts/DejaVu-LICENSE.txt";

    /// <summary>Texels raylib's loader leaves around each glyph in a font's atlas.</summary>
    public const int DefaultPadding = 4;

    private const string ResourcePrefix = "Morphstrike.Fonts.";

    private static readonly ConcurrentDictionary<string, byte[]> Cache = new(StringComparer.Ordinal);

    /// <summary>The bytes of a shipped font file; throws if the build left it out.</summary>
    public static byte[] Read(string name) => Cache.GetOrAdd(name, static n =>
    {
        using var stream = typeof(ShippedFonts).Assembly.GetManifestResourceStream(ResourcePrefix + n)
            ?? throw new InvalidOperationException($"the font {n} is not built into the game");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    });

    /// <summary>
    /// Rasterises TrueType data at <paramref name="size"/> for the glyphs the game uses. Returns false, and
    /// raylib's built-in font, when the data is not a usable font (raylib itself would hand back its
    /// built-in font without a word). Needs the window's thread.
    /// </summary>
    public static bool TryLoad(byte[] data, int size, out Font font, int padding = DefaultPadding)
    {
        // Raylib's TrueType reader trusts the offsets in the file and reads wherever they point, so
        // data that is not a font can crash the process there; it never gets that far.
        if (!HasFontTables(data))
        {
            font = GetFontDefault();
            return false;
        }

        var codepoints = Codepoints();
        var loaded = padding == DefaultPadding ? LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length) : LoadPadded(data, size, codepoints, padding);
        var builtIn = GetFontDefault();
        if (loaded.Texture.Id == 0 || loaded.Texture.Id == builtIn.Texture.Id || loaded.GlyphCount != codepoints.Length)
        {
            if (loaded.Texture.Id != 0 && loaded.Texture.Id != builtIn.Texture.Id)
            {
                UnloadFont(loaded);
            }

            font = builtIn;
            return false;
        }

        SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        font = loaded;
        return true;
    }

    /// <summary>
    /// Whether the data starts like a TrueType or OpenType font whose table directory lies inside it:
    /// the version tag, the number of tables, and each table's place within the data.
    /// </summary>
    internal static bool HasFontTables(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return false;
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            return false;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12L + (16L * tables) > data.Length)
        {
            return false;
        }

        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + (16 * i), 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Loads a shipped font and says in the log which font the text is drawn in.</summary>
    public static Font Load(string name, int size, ILog? log, int padding = DefaultPadding)
    {
        if (TryLoad(Read(name), size, out var font, padding))
        {
            log?.Info($"Text: drawn in the shipped font {name}");
        }
        else
        {
            log?.Error($"Text: the shipped font {name} could not be loaded; using the built-in font");
        }

        return font;
    }

    /// <summary>
    /// As raylib's own loader does it, with room of <paramref name="padding"/> texels around each glyph
    /// in the atlas (raylib's loader leaves <see cref="DefaultPadding"/>), for outlines grown into it.
    /// </summary>
    private static Font LoadPadded(byte[] data, int size, int[] codepoints, int padding) =>
        Rasterise(data, size, codepoints, padding) is { } glyphs ? Upload(glyphs) : default;

    /// <summary>
    /// The work of a padded load that needs no window: every glyph rasterised and packed into an
    /// atlas image, with the glyph images cut from it. Any thread may do it; <see cref="Upload"/>
    /// then makes the font on the window's thread. Null when the data gives no glyphs.
    /// </summary>
    public static unsafe RasterisedFont? Rasterise(byte[] data, int size, int[] codepoints, int padding)
    {
        if (!HasFontTables(data))
        {
            return null;
        }

        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                // Glyph images cut from the atlas, as raylib's loader leaves them for drawing into images.
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }

            return new RasterisedFont(glyphs, recs, atlas, codepoints.Length, size, padding);
        }
    }

    /// <summary>The font from rasterised glyphs: the atlas becomes its texture (window's thread). The glyphs are the font's now.</summary>
    public static unsafe Font Upload(RasterisedFont glyphs)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        var texture = LoadTextureFromImage(glyphs.Atlas);
        var font = new Font { BaseSize = glyphs.Size, GlyphCount = glyphs.Count, GlyphPadding = glyphs.Padding, Texture = texture, Recs = glyphs.Recs, Glyphs = glyphs.Glyphs };
        glyphs.ReleaseAtlas();
        if (texture.Id == 0)
        {
            UnloadFont(font);
            return default;
        }

        return font;
    }

    /// <summary>Printable ASCII, Latin-1 letters and the few symbols the interface uses.</summary>
    public static int[] Codepoints()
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

    /// <summary>Glyphs rasterised into an atlas image, not yet a font (<see cref="Rasterise"/>, then <see cref="Upload"/>).</summary>
    public sealed unsafe class RasterisedFont
    {
        private Image _atlas;

        internal RasterisedFont(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size, int padding)
        {
            Glyphs = glyphs;
            Recs = recs;
            _atlas = atlas;
            Count = count;
            Size = size;
            Padding = padding;
        }

        public GlyphInfo* Glyphs { get; }

        public Rectangle* Recs { get; }

        /// <summary>The atlas image (grey and alpha), until the font is uploaded.</summary>
        public Image Atlas => _atlas;

        public int Count { get; }

        public int Size { get; }

        public int Padding { get; }

        internal void ReleaseAtlas()
        {
            UnloadImage(_atlas);
            _atlas = default;
        }

        /// <summary>Frees everything of glyphs that never became a font.</summary>
        public void Discard()
        {
            ReleaseAtlas();
            UnloadFontData(Glyphs, Count);
            MemFree(Recs);
        }
    }
}
