using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Morphstrike.Platform.Audio;

/// <summary>
/// Synthesised sounds kept in files between runs, so a long one (a music loop) is read back instead
/// of made again at the next start. A file holds one sound under a key: the hash of the sound's name
/// and of the build that made it (<see cref="BuildOf"/>), so any other build, whose recipes may sound
/// different, never takes it. A file is used only when everything in it checks out: its mark and
/// format, its key, its length and a checksum of its samples; any other file (cut short, written
/// by another build, damaged, or not ours at all) is passed over and made again.
/// </summary>
public sealed partial class SampleCache
{
    /// <summary>The layout of the files; a file of any other layout is not read.</summary>
    public const int FormatVersion = 1;

    /// <summary>Sounds shorter than this are quicker to make than to read back, and are not kept.</summary>
    public const int MinFrames = 22050;

    private static readonly byte[] Mark = "MSSAMPLE"u8.ToArray();

    // Mark, format, key, sample rate, loopable, frame count, checksum of the samples.
    private const int HeaderLength = 8 + 4 + 32 + 4 + 1 + 4 + 32;

    private readonly string _build;

    public SampleCache(string folder, string build)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(build);
        Folder = folder;
        _build = build;
    }

    public string Folder { get; }

    /// <summary>What identifies a build's sounds: the module version of each assembly given, which changes with every build of it.</summary>
    public static string BuildOf(params Assembly[] assemblies) =>
        string.Join("+", assemblies.Select(a => a.ManifestModule.ModuleVersionId.ToString("N")));

    /// <summary>The file that holds the sound of that name.</summary>
    public string PathFor(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var safe = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }

        // The key's start tells apart names that the file name spells alike.
        return Path.Combine(Folder, $"{safe}.{Convert.ToHexStringLower(Key(name), 0, 4)}.samples");
    }

    /// <summary>The sound kept under <paramref name="name"/> by this build, or null when there is no usable file for it.</summary>
    public AudioClip? TryRead(string name)
    {
        byte[] bytes;
        try
        {
            var path = PathFor(name);
            if (!File.Exists(path))
            {
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return Decode(bytes, name);
    }

    /// <summary>
    /// Keeps a sound for later runs, written beside its file and moved over it whole, so a run that
    /// stops half way leaves no file that could be read. Returns false when it could not be written
    /// (or is too short to be worth keeping); the game goes on without it.
    /// </summary>
    public bool Write(string name, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.FrameCount < MinFrames)
        {
            return false;
        }

        var path = PathFor(name);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, Encode(name, clip.SampleRate, clip.IsLoopable, clip.Samples));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; a left-over temporary file is never read.
            }

            return false;
        }
    }

    /// <summary>
    /// How old a temporary file must be before it counts as left over: a write takes a moment, so one
    /// this old belongs to a run that stopped half way, never to one still writing.
    /// </summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Deletes the temporary files that writes of this cache left behind (a run that stopped between
    /// writing one and moving it over its file), and nothing else in the folder: only files named as
    /// <see cref="Write"/> names them, last written more than <see cref="StaleAfter"/> before
    /// <paramref name="nowUtc"/>, and not open in another process. Returns how many went; a file that
    /// cannot be deleted stays, and the next start tries again.
    /// </summary>
    public int RemoveLeftovers(DateTime nowUtc)
    {
        string[] files;
        try
        {
            if (!Directory.Exists(Folder))
            {
                return 0;
            }

            files = Directory.GetFiles(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        var removed = 0;
        foreach (var file in files)
        {
            if (!IsTemporaryName(Path.GetFileName(file)))
            {
                continue;
            }

            try
            {
                var info = new FileInfo(file);
                if (info.LinkTarget is not null || nowUtc - info.LastWriteTimeUtc <= StaleAfter)
                {
                    continue;
                }

                // Opened for itself alone, so a writer that still has it open keeps it; deleted when closed.
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }

                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Held by another run, or not ours to delete: left for a later start.
            }
        }

        return removed;
    }

    /// <summary>Whether a file name is one that <see cref="Write"/> gives its temporary files: a sound's file name, a process and a thread.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    [GeneratedRegex(@"^[A-Za-z0-9_-]+\.[0-9a-f]{8}\.samples\.[0-9]+\.[0-9]+\.tmp\z", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    /// <summary>The file's bytes for a sound.</summary>
    internal byte[] Encode(string name, int sampleRate, bool loopable, ReadOnlySpan<float> samples)
    {
        var data = MemoryMarshal.AsBytes(samples);
        var bytes = new byte[HeaderLength + data.Length];
        var span = bytes.AsSpan();
        Mark.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], FormatVersion);
        Key(name).CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[44..], sampleRate);
        span[48] = loopable ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(span[49..], samples.Length);
        SHA256.HashData(data, span[53..]);
        if (BitConverter.IsLittleEndian)
        {
            data.CopyTo(span[HeaderLength..]);
        }
        else
        {
            for (var i = 0; i < samples.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[(HeaderLength + (i * 4))..], samples[i]);
            }
        }

        return bytes;
    }

    /// <summary>The sound in a file's bytes, or null when they are not a whole, undamaged file of this build for that name.</summary>
    internal AudioClip? Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < HeaderLength || !bytes[..8].SequenceEqual(Mark)
            || BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]) != FormatVersion
            || !bytes.Slice(12, 32).SequenceEqual(Key(name)))
        {
            return null;
        }

        var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes[44..]);
        var loopable = bytes[48];
        var frames = BinaryPrimitives.ReadInt32LittleEndian(bytes[49..]);
        if (sampleRate <= 0 || loopable > 1 || frames < 0 || (long)frames * 4 != bytes.Length - HeaderLength)
        {
            return null;
        }

        var data = bytes[HeaderLength..];
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(data, sum);
        if (!sum.SequenceEqual(bytes.Slice(53, 32)))
        {
            return null;
        }

        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
        }

        return new AudioClip(name, sampleRate, samples, loopable == 1);
    }

    private byte[] Key(string name) => SHA256.HashData(Encoding.UTF8.GetBytes($"{name}\n{_build}"));
}
