// Draws the game's icon and writes every file the builds use:
//   morphstrike-N.png   (N = 16 … 512) for the Linux icon theme and the window icon
//   morphstrike.ico     for the Windows executable
//   morphstrike.icns    for the macOS app bundle
// Run from the repository root after changing the drawing: dotnet run packaging/icons/draw-icons.cs
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

var folder = args.Length > 0 ? args[0] : Path.Combine("packaging", "icons");
Directory.CreateDirectory(folder);

int[] themeSizes = [16, 32, 48, 64, 128, 256, 512];
var png = new Dictionary<int, byte[]>();
// The encoders below look sizes up in this dictionary by key, so a size they need must be rendered
// here; 1024 serves only the macOS family and gets no loose PNG.
foreach (var size in themeSizes.Concat([24, 1024]).Distinct())
{
    png[size] = Png.Encode(size, size, IconArt.Render(size));
}

foreach (var size in themeSizes)
{
    File.WriteAllBytes(Path.Combine(folder, $"morphstrike-{size}.png"), png[size]);
}

File.WriteAllBytes(Path.Combine(folder, "morphstrike.ico"), Ico.Encode([16, 24, 32, 48, 256], png));
File.WriteAllBytes(Path.Combine(folder, "morphstrike.icns"), Icns.Encode(png));
Console.WriteLine($"icons written to {folder}");

/// <summary>The robot head on a dark rounded tile: steel blue with an orange visor and antenna.</summary>
static class IconArt
{
    private static readonly Vector4 TileTop = Rgb(0x2a, 0x3a, 0x5c);
    private static readonly Vector4 TileBottom = Rgb(0x11, 0x18, 0x2a);
    private static readonly Vector4 Accent = Rgb(0xf5, 0x8f, 0x29);
    private static readonly Vector4 Steel = Rgb(0x7a, 0x9e, 0xc9);
    private static readonly Vector4 SteelDark = Rgb(0x4c, 0x6a, 0x92);
    private static readonly Vector4 Eye = Rgb(0xff, 0xe3, 0xa8);

    /// <summary>RGBA, rows top to bottom.</summary>
    public static byte[] Render(int size)
    {
        const int samples = 4;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // Samples sit at the centres of a 4 by 4 grid inside the pixel, at offsets
                        // 0.125, 0.375, 0.625 and 0.875, then are scaled to the unit square, so
                        // the same drawing fits any size.
                        var p = new Vector2((x + ((sx + 0.5f) / samples)) / size, (y + ((sy + 0.5f) / samples)) / size);
                        var c = Shade(p);
                        // Colour is weighted by alpha before summing, so transparent samples,
                        // which are black, don't darken the tile's edge.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                sum /= samples * samples;
                var i = ((y * size) + x) * 4;
                // PNG and icon bitmaps hold colour not multiplied by alpha, so the weighting is
                // divided out again. With 8 of 16 samples orange and the rest transparent, alpha
                // is 0.5 and the colour is still full orange. The zero check avoids 0/0 in empty
                // pixels.
                var a = sum.W;
                rgba[i] = Byte(a > 0 ? sum.X / a : 0);
                rgba[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
                rgba[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
                rgba[i + 3] = Byte(a);
            }
        }

        return rgba;
    }

    /// <summary>The colour at a point of the unit square, back to front.</summary>
    private static Vector4 Shade(Vector2 p)
    {
        // The tile reaches from 0.03 to 0.97 on both axes. Each later shape overwrites the colour
        // of those before it, so the order of the tests is the stacking order.
        var tile = Box(p, new(0.5f, 0.5f), new(0.47f, 0.47f), 0.2f);
        if (tile > 0)
        {
            return Vector4.Zero;
        }

        // The outermost 0.03 inside the edge becomes an orange rim; returning here keeps the robot
        // from painting over it.
        if (tile > -0.03f)
        {
            return Accent;
        }

        var colour = Vector4.Lerp(TileTop, TileBottom, p.Y);

        // Shoulders, neck, head, antenna, visor, eyes.
        if (Box(p, new(0.5f, 0.9f), new(0.3f, 0.09f), 0.07f) <= 0)
        {
            colour = SteelDark;
        }

        if (Box(p, new(0.5f, 0.79f), new(0.08f, 0.05f), 0.01f) <= 0)
        {
            colour = SteelDark;
        }

        // The antenna's stem runs down to 0.36, just past the head's top at 0.35, so the head
        // drawn later hides its end and no gap shows.
        if (Vector2.Distance(p, new(0.5f, 0.27f)) < 0.03f || (MathF.Abs(p.X - 0.5f) < 0.022f && p.Y > 0.2f && p.Y < 0.36f))
        {
            colour = Steel;
        }

        if (Vector2.Distance(p, new(0.5f, 0.18f)) < 0.058f)
        {
            colour = Accent;
        }

        if (Box(p, new(0.5f, 0.55f), new(0.28f, 0.2f), 0.08f) <= 0)
        {
            // The head's top band, down to 0.42, is blended a quarter of the way to white as a
            // highlight.
            colour = p.Y < 0.42f ? Vector4.Lerp(Steel, Vector4.One, 0.25f) : Steel;
        }

        if (Box(p, new(0.5f, 0.53f), new(0.21f, 0.065f), 0.06f) <= 0)
        {
            colour = Accent;
        }

        if (Box(p, new(0.41f, 0.53f), new(0.045f, 0.022f), 0.02f) <= 0 || Box(p, new(0.59f, 0.53f), new(0.045f, 0.022f), 0.02f) <= 0)
        {
            colour = Eye;
        }

        return colour;
    }

    /// <summary>Signed distance to a rounded box: negative inside.</summary>
    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        // Shrinks the box by the radius, measures to that inner box, then takes the radius off
        // again, which rounds the corners. For the tile at (0.5, 0), q is (-0.27, 0.23), giving
        // 0.23 - 0.2 = 0.03, outside; at its centre the result is -0.47. The radius should not
        // exceed either half extent.
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Rounds to the nearest step and clamps, so a sum slightly above 1 can't wrap round to a dark
    /// value.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Expects width * height * 4 bytes of RGBA with no padding between rows.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // The inner block disposes the compressor before raw is read; only then are the last
        // compressed data and the checksum written.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC, with both numbers big-endian. The length counts the data
    /// alone, while the CRC covers type and data but not the length. The type must be at least four
    /// ASCII characters, of which four are used.
    /// </summary>
    private static void Chunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        output.Write(head);
        output.Write(data);
        var crc = 0xFFFFFFFFu;
        foreach (var b in head.AsSpan(4).ToArray().Concat(data))
        {
            // The CRC's low byte combined with the next data byte picks the table entry, and the
            // shift drops the byte just used. The register starts as all ones and is inverted at
            // the end, as PNG requires.
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFFu);
        output.Write(tail);
    }

    /// <summary>
    /// Precomputes the CRC-32 of each byte value, eight shift steps each, so Chunk needs one lookup
    /// per byte instead of eight steps. The polynomial is in reflected form, matching the right
    /// shifts.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

/// <summary>Windows icon: small sizes as 32-bit bitmaps (every shell reads them), 256 as PNG.</summary>
static class Ico
{
    public static byte[] Encode(int[] sizes, Dictionary<int, byte[]> png)
    {
        // Small sizes are rendered again because the dictionary holds compressed PNG files, not
        // the raw pixels Bitmap needs.
        var images = sizes.Select(s => s >= 256 ? png[s] : Bitmap(s, IconArt.Render(s))).ToArray();
        using var output = new MemoryStream();
        var w = new BinaryWriter(output);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        // Image data begins after the 6-byte header and one 16-byte entry per image: 86 for five
        // images. Each entry's offset then grows by the lengths before it, so images must be
        // written in the same order as the entries.
        var offset = 6 + (16 * sizes.Length);
        for (var i = 0; i < sizes.Length; i++)
        {
            // Width and height have one byte each, which can't hold 256; the format reads 0 as
            // 256.
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }

        foreach (var image in images)
        {
            w.Write(image);
        }

        w.Flush();
        return output.ToArray();
    }

    /// <summary>
    /// Builds a bitmap as icons embed it: a 40-byte info header without the usual file header, then
    /// colour rows, then the mask.
    /// </summary>
    private static byte[] Bitmap(int size, byte[] rgba)
    {
        using var output = new MemoryStream();
        var w = new BinaryWriter(output);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2); // colour rows plus mask rows
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        // Bitmap rows with a positive height are stored bottom to top, while Render gives them top
        // to bottom.
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                var i = ((y * size) + x) * 4;
                // Channels go out as blue, green, red, alpha, so red and blue swap places.
                w.Write(rgba[i + 2]);
                w.Write(rgba[i + 1]);
                w.Write(rgba[i]);
                w.Write(rgba[i + 3]);
            }
        }

        // The AND mask: all zero, the alpha channel decides.
        var maskRow = ((size + 31) / 32) * 4;
        // Mask rows hold one bit per pixel, padded to 32 bits: a width of 24 takes 4 bytes a row,
        // 48 takes 8.
        w.Write(new byte[maskRow * size]);
        w.Flush();
        return output.ToArray();
    }
}

/// <summary>macOS icon family with PNG members.</summary>
static class Icns
{
    /// <summary>
    /// Needs PNGs of every listed size, or the lookup throws. Sizes 32, 64, 256 and 512 are stored
    /// twice, because the format has separate types for normal and double-density icons.
    /// </summary>
    public static byte[] Encode(Dictionary<int, byte[]> png)
    {
        (string Type, int Size)[] members =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
        ];
        using var body = new MemoryStream();
        foreach (var (type, size) in members)
        {
            // A member's length includes its own 8-byte header, hence the 8 added here and again
            // for the whole file.
            body.Write(Header(type, png[size].Length + 8));
            body.Write(png[size]);
        }

        using var output = new MemoryStream();
        // The members are gathered first because the file header, which precedes them, states the
        // total length.
        output.Write(Header("icns", (int)body.Length + 8));
        body.WriteTo(output);
        return output.ToArray();
    }

    private static byte[] Header(string type, int length)
    {
        var bytes = new byte[8];
        for (var i = 0; i < 4; i++)
        {
            bytes[i] = (byte)type[i];
        }

        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), length);
        return bytes;
    }
}
