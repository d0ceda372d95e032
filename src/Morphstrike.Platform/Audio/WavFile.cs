using System.Buffers.Binary;

namespace Morphstrike.Platform.Audio;

/// <summary>
/// Reads clips from WAV data (assets of the app or of a downloaded pack) and writes clips as 16-bit PCM.
/// Pack data is untrusted: a damaged header is refused with an <see cref="InvalidDataException"/> that
/// names the asset, and a data chunk cut short by a truncated download keeps the whole frames it has.
/// </summary>
public static class WavFile
{
    private const int HeaderSize = 44;
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const int MaxChannels = 16;
    private const int MaxSampleRate = 768_000;

    /// <summary>Decodes 8, 16, 24 or 32-bit PCM or 32-bit float WAV data; several channels are mixed down to mono.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> data, bool isLoopable = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (data.Length < 12)
        {
            throw Bad(name, $"{data.Length} bytes is too short for a RIFF header");
        }

        if (!data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Bad(name, "not a RIFF/WAVE file");
        }

        Format? format = null;
        var dataStart = -1;
        var dataLength = 0;
        var position = 12;
        while (data.Length - position >= 8)
        {
            var id = data.Slice(position, 4);
            var declared = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(position + 4, 4));
            var bodyStart = position + 8;
            var available = (int)Math.Min(declared, (uint)(data.Length - bodyStart));
            var body = data.Slice(bodyStart, available);

            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(name, body);
            }
            else if (id.SequenceEqual("data"u8) && dataStart < 0)
            {
                dataStart = bodyStart;
                dataLength = available;
            }

            // Chunks are padded to an even size; a size pointing past the end just ends the walk.
            var next = (long)bodyStart + declared + (declared & 1);
            if (next > data.Length)
            {
                break;
            }

            position = (int)next;
        }

        if (format is null)
        {
            throw Bad(name, "no fmt chunk");
        }

        if (dataStart < 0)
        {
            throw Bad(name, "no data chunk");
        }

        var f = format.Value;
        var frameSize = f.Channels * (f.BitsPerSample / 8);
        var frames = dataLength / frameSize;
        var samples = new float[frames];
        var pcm = data.Slice(dataStart, frames * frameSize);
        for (var i = 0; i < frames; i++)
        {
            var frame = pcm.Slice(i * frameSize, frameSize);
            var sum = 0f;
            for (var c = 0; c < f.Channels; c++)
            {
                sum += DecodeSample(frame.Slice(c * (f.BitsPerSample / 8)), f);
            }

            samples[i] = sum / f.Channels;
        }

        return new AudioClip(name, f.SampleRate, samples, isLoopable);
    }

    /// <summary>Encodes a clip as 16-bit PCM; with two channels the mono signal goes to both.</summary>
    public static byte[] Encode(AudioClip clip, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo are written.");
        }

        var blockAlign = channels * 2;
        var dataBytes = clip.FrameCount * blockAlign;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);

        var samples = clip.Samples;
        var offset = HeaderSize;
        for (var i = 0; i < samples.Length; i++)
        {
            var value = ToPcm16(samples[i]);
            for (var c = 0; c < channels; c++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span[offset..], value);
                offset += 2;
            }
        }

        return bytes;
    }

    /// <summary>Writes a clip to a .wav file, creating the folder if needed.</summary>
    public static void Write(string path, AudioClip clip, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(path);
        var bytes = Encode(clip, channels);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Clamps first: a sample a little over full scale must saturate, not wrap round to the other sign.</summary>
    internal static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }

        var clamped = Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(clamped * short.MaxValue);
    }

    private static Format ReadFormat(string name, ReadOnlySpan<byte> body)
    {
        if (body.Length < 16)
        {
            throw Bad(name, $"fmt chunk of {body.Length} bytes is too short");
        }

        var tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        var sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
        if (tag == FormatExtensible)
        {
            if (body.Length < 26)
            {
                throw Bad(name, "extensible fmt chunk without a sub-format");
            }

            // The sub-format GUID begins with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
        }

        if (channels is 0 or > MaxChannels)
        {
            throw Bad(name, $"unsupported channel count {channels}");
        }

        if (sampleRate is 0 or > MaxSampleRate)
        {
            throw Bad(name, $"unsupported sample rate {sampleRate}");
        }

        var supported = (tag == FormatPcm && bits is 8 or 16 or 24 or 32) || (tag == FormatFloat && bits == 32);
        if (!supported)
        {
            throw Bad(name, $"unsupported encoding (format {tag}, {bits} bits); expected PCM or 32-bit float");
        }

        return new Format(tag, channels, (int)sampleRate, bits);
    }

    private static float DecodeSample(ReadOnlySpan<byte> bytes, Format format)
    {
        if (format.Tag == FormatFloat)
        {
            var value = BinaryPrimitives.ReadSingleLittleEndian(bytes);
            return float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        }

        return format.BitsPerSample switch
        {
            // 8-bit WAV is the one unsigned encoding, centred on 128.
            8 => (bytes[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(bytes) / 32768f,
            24 => (((bytes[2] << 24) | (bytes[1] << 16) | (bytes[0] << 8)) >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(bytes) / 2147483648f,
        };
    }

    private static InvalidDataException Bad(string name, string reason) =>
        new($"WAV data '{name}' is unreadable: {reason}.");

    private readonly record struct Format(ushort Tag, int Channels, int SampleRate, int BitsPerSample);
}
