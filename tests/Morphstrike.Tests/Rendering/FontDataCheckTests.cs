using Morphstrike.Rendering;

namespace Morphstrike.Tests.Rendering;

/// <summary>
/// Data that is not a font never reaches raylib's TrueType reader, which follows the offsets in the
/// file wherever they point: "not a font" passed to it crashed the test host now and then.
/// </summary>
public sealed class FontDataCheckTests
{
    private static byte[] Header(uint version, ushort tables, params (uint Offset, uint Length)[] records)
    {
        var data = new byte[12 + (16 * records.Length) + (records.Length > 0 ? 64 : 0)];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data, version);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), tables);
        for (var i = 0; i < records.Length; i++)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12 + (16 * i) + 8), records[i].Offset);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12 + (16 * i) + 12), records[i].Length);
        }

        return data;
    }

    public static TheoryData<string, byte[], bool> Cases => new()
    {
        { "the shipped font", ShippedFonts.Read(ShippedFonts.Regular), true },
        { "text", "not a font"u8.ToArray(), false },
        { "empty", [], false },
        { "a header and nothing else", Header(0x00010000, 1), false },
        { "no tables", Header(0x00010000, 0), false },
        { "a table past the end", Header(0x00010000, 1, (40, 4096)), false },
        { "an unknown version", Header(0x12345678, 1, (28, 8)), false },
        { "one table inside", Header(0x00010000, 1, (28, 8)), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_data_with_a_font_header_and_tables_inside_it_goes_to_raylib(string what, byte[] data, bool accepted)
    {
        Assert.True(ShippedFonts.HasFontTables(data) == accepted, what);
    }
}
