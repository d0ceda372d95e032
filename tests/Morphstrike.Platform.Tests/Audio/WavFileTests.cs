/*
 * Checks WAV encoding and decoding at the level of bytes. Some tests encode a clip and read it
 * back or inspect header fields at fixed offsets; others assemble files from the small builders at
 * the end, where Wav joins an fmt and a data chunk and Riff wraps them. Those builders do not
 * validate their input, which lets the tests produce broken headers. Read must either return a
 * mono clip or throw InvalidDataException with the asset's name in the message.
 */
using System.Buffers.Binary;
using Morphstrike.Platform.Audio;

namespace Morphstrike.Platform.Tests.Audio;

public class WavFileTests
{
    /// <summary>
    /// Includes zero, both full-scale ends and an odd number of samples.
    /// </summary>
    private static readonly float[] Ramp = [0f, 0.25f, 0.5f, -0.5f, -1f, 1f, 0.125f];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Written_clip_reads_back_within_16_bit_precision(int channels)
    {
        var clip = new AudioClip("ramp", 44100, Ramp);

        var bytes = WavFile.Encode(clip, channels);
        var back = WavFile.Read("ramp", bytes);

        // A 44-byte header is followed by two bytes per sample and channel: 58 bytes for mono, 72
        // for stereo.
        Assert.Equal(44 + (Ramp.Length * 2 * channels), bytes.Length);
        Assert.Equal(channels, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, back.SampleRate);
        // Stereo is mixed down on reading, so the frame count stays at seven for both channel
        // counts.
        Assert.Equal(Ramp.Length, back.FrameCount);
        for (var i = 0; i < Ramp.Length; i++)
        {
            // The tolerance is a little wider than one 16-bit step, which is about 1/32768.
            Assert.Equal(Ramp[i], back.Samples[i], 1f / 30000f);
        }
    }

    /// <summary>
    /// The negative limit is -32767, not -32768, so both directions clip at the same size. NaN is
    /// written as silence.
    /// </summary>
    [Theory]
    [InlineData(1.5f, short.MaxValue)]
    [InlineData(-7f, -short.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void Out_of_range_samples_saturate_instead_of_wrapping(float sample, short expected)
    {
        var bytes = WavFile.Encode(new AudioClip("hot", 8000, [sample]));

        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
    }

    [Fact]
    public void Eight_bit_unsigned_stereo_is_mixed_down_to_mono()
    {
        // Frames (L, R): (255, 255) full positive, (128, 128) silence, (0, 128) half negative.
        var bytes = Wav(format: 1, channels: 2, rate: 11025, bits: 8, data: [255, 255, 128, 128, 0, 128]);

        var clip = WavFile.Read("stereo8", bytes);

        Assert.Equal(11025, clip.SampleRate);
        // Unsigned 8-bit samples centre on 128, so 255 gives 127/128. The last frame averages -1
        // and 0 to -0.5.
        Assert.Equal([127f / 128f, 0f, -0.5f], clip.Samples.ToArray());
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float. In the 16-bit row, 0x4000 is 16384, and 16384 /
    /// 32768 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x40, 0x00, 0x00, 0xC0 }, 0.5f, -0.5f)]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F, 0x00, 0x00, 0x80, 0xBE }, 0.5f, -0.25f)]
    [InlineData(1, 16, new byte[] { 0x00, 0x40, 0x00, 0xE0 }, 0.5f, -0.25f)]
    public void Other_encodings_decode_to_the_same_scale(int format, int bits, byte[] data, float first, float second)
    {
        var clip = WavFile.Read("enc", Wav(format, 1, 22050, bits, data));

        Assert.Equal([first, second], clip.Samples.ToArray());
    }

    [Fact]
    public void Unknown_chunks_and_odd_padding_are_skipped()
    {
        var fmt = Chunk("fmt ", Fmt(1, 1, 8000, 16));
        // The three-byte body makes Chunk add a pad byte. A reader that did not step over it would
        // look for the next chunk one byte too early.
        var list = Chunk("LIST", [1, 2, 3]);
        var data = Chunk("data", [0x00, 0x40]);
        var bytes = Riff([.. list, .. fmt, .. data]);

        Assert.Equal([0.5f], WavFile.Read("padded", bytes).Samples.ToArray());
    }

    [Fact]
    public void Truncated_data_keeps_the_whole_frames_it_has()
    {
        var full = WavFile.Encode(new AudioClip("cut", 8000, Ramp));

        // Cut in the middle of the fourth sample: three whole frames remain.
        var clip = WavFile.Read("cut", full.AsSpan(0, 44 + 7));

        // Seven data bytes hold three samples and one stray byte, although the header still
        // declares all fourteen.
        Assert.Equal(Ramp[..3], clip.Samples.ToArray(), new ToleranceComparer(1f / 30000f));
    }

    [Fact]
    public void Every_truncation_is_either_read_or_refused_cleanly()
    {
        // Stereo frames are four bytes long, so the cuts also fall between the two channels of a
        // frame.
        var full = WavFile.Encode(new AudioClip("cut", 8000, Ramp), channels: 2);

        for (var length = 0; length < full.Length; length++)
        {
            try
            {
                // An exception of another type is not caught below and fails the test, for example
                // an index error from a cut header.
                var clip = WavFile.Read("cut", full.AsSpan(0, length));
                Assert.True(clip.FrameCount <= Ramp.Length);
            }
            catch (InvalidDataException error)
            {
                Assert.Contains("'cut'", error.Message, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Each row gives the asset name, the file's bytes and a fragment the error message must
    /// contain.
    /// </summary>
    public static TheoryData<string, byte[], string> BadHeaders => new()
    {
        { "empty", [], "too short" },
        { "not riff", [.. "RIFX"u8, 0, 0, 0, 0, .. "WAVE"u8], "not a RIFF/WAVE" },
        { "not wave", [.. "RIFF"u8, 0, 0, 0, 0, .. "AVI "u8], "not a RIFF/WAVE" },
        { "no fmt", Riff(Chunk("data", [0, 0])), "no fmt chunk" },
        { "no data", Riff(Chunk("fmt ", Fmt(1, 1, 8000, 16))), "no data chunk" },
        { "short fmt", Riff([.. Chunk("fmt ", [1, 0, 1, 0]), .. Chunk("data", [0, 0])]), "fmt chunk of 4 bytes" },
        { "compressed", Wav(2, 1, 8000, 4, [0, 0]), "unsupported encoding (format 2" },
        { "12-bit", Wav(1, 1, 8000, 12, [0, 0]), "unsupported encoding" },
        { "no channels", Wav(1, 0, 8000, 16, [0, 0]), "channel count 0" },
        { "zero rate", Wav(1, 1, 0, 16, [0, 0]), "sample rate 0" },
    };

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void Bad_header_is_refused_with_a_message_naming_the_asset(string name, byte[] bytes, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => WavFile.Read(name, bytes));

        Assert.Contains($"'{name}'", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Huge_declared_chunk_sizes_do_not_overflow()
    {
        var fmt = Chunk("fmt ", Fmt(1, 1, 8000, 16));
        // The size field claims 4294967295 bytes while two follow. Adding it to an offset in
        // 32-bit arithmetic would wrap, so the reader has to limit it to what is there.
        byte[] data = [.. "data"u8, 0xFF, 0xFF, 0xFF, 0xFF, 0x00, 0x40];

        Assert.Equal([0.5f], WavFile.Read("huge", Riff([.. fmt, .. data])).Samples.ToArray());
    }

    [Fact]
    public void Write_creates_the_folder_and_a_file_raylib_style_readers_accept()
    {
        // Two folder levels are missing, and the unique name keeps parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "morphstrike-wav-" + Guid.NewGuid().ToString("N"), "nested");
        var path = Path.Combine(folder, "ramp.wav");
        try
        {
            WavFile.Write(path, new AudioClip("ramp", 22050, Ramp));

            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8));
            // The RIFF size leaves out the eight bytes of the tag and the size field itself.
            Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
            // Offset 28 holds bytes per second: the rate times two bytes for one 16-bit channel.
            Assert.Equal(22050u * 2, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(28)));
        }
        finally
        {
            // Removes the uniquely named parent, and the nested folder with it.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data) =>
        Riff([.. Chunk("fmt ", Fmt(format, channels, rate, bits)), .. Chunk("data", data)]);

    /// <summary>
    /// Builds the 16-byte fmt body in little-endian order: format, channels, rate, bytes per
    /// second, bytes per frame, bits per sample.
    /// </summary>
    private static byte[] Fmt(int format, int channels, int rate, int bits)
    {
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return fmt;
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        var size = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)body.Length);
        // Chunks start on even offsets, so an odd body gets one zero byte. The size field does not
        // count it.
        byte[] pad = body.Length % 2 == 1 ? [0] : [];
        return [.. System.Text.Encoding.ASCII.GetBytes(id), .. size, .. body, .. pad];
    }

    private static byte[] Riff(byte[] chunks)
    {
        var size = new byte[4];
        // The four extra bytes are the WAVE tag, which the size covers.
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)(chunks.Length + 4));
        return [.. "RIFF"u8, .. size, .. "WAVE"u8, .. chunks];
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within a tolerance of each other cannot be given matching hashes in general, so a
        /// constant keeps Equals and GetHashCode consistent.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
