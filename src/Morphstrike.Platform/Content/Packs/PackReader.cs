using System.IO.Compression;
using System.Runtime.ExceptionServices;
using System.Text;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// Reads and checks one pack file completely in memory, then parses every scene, so a pack is either
/// loaded whole or refused whole. Nothing is ever written to disk. Runs on a worker thread.
/// </summary>
internal static class PackReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static ContentPack Read(string fullPath, ISceneDocumentReader reader, PackLimits limits, Action<float> progress) =>
        Parse(fullPath, Unpack(fullPath, limits, progress), reader, progress);

    /// <summary>
    /// The first half of <see cref="Read"/>: the file opened, its entries decompressed within the limits
    /// and checked against the manifest and its content hash. Needs no scene reader, so a start can
    /// begin it before the game that parses the scenes is put together.
    /// </summary>
    public static Unpacked Unpack(string fullPath, PackLimits limits, Action<float> progress) =>
        Refusing(() => UnpackChecked(fullPath, limits, progress));

    /// <summary>The second half of <see cref="Read"/>: the scenes of checked entries parsed into the pack.</summary>
    public static ContentPack Parse(string fullPath, Unpacked unpacked, ISceneDocumentReader reader, Action<float> progress) =>
        Refusing(() => Build(fullPath, unpacked, reader, progress));

    /// <summary>Runs a step of the read, turning what the file system and the archive reader throw into refusals.</summary>
    private static T Refusing<T>(Func<T> step)
    {
        try
        {
            return step();
        }
        catch (PackRefusedException)
        {
            throw;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new PackRefusedException("the file does not exist");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw new PackRefusedException($"the file is not a readable pack archive ({e.Message})");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new PackRefusedException($"the file cannot be read ({e.Message})");
        }
    }

    /// <summary>
    /// The scene names a pack file's manifest lists, read without the rest of the pack (nothing is
    /// checked or parsed beyond the manifest), or null when the file is no readable pack. A start
    /// uses it to find the pack that holds a scene before loading only that one.
    /// </summary>
    public static IReadOnlyList<string>? SceneNamesOf(string fullPath, PackLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        try
        {
            using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > limits.MaxFileBytes)
            {
                return null;
            }

            using var archive = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
            if (archive.GetEntry(PackFormat.ManifestEntryName) is not { } entry)
            {
                return null;
            }

            var manifest = PackManifest.Parse(ReadBounded(entry, limits.MaxManifestBytes, "the manifest"));
            return manifest.ScenePaths.Select(PackFormat.SceneNameOf).ToArray();
        }
        catch (Exception e) when (e is PackRefusedException or InvalidDataException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static Unpacked UnpackChecked(string fullPath, PackLimits limits, Action<float> progress)
    {
        using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > limits.MaxFileBytes)
        {
            throw new PackRefusedException($"the file is {file.Length} bytes, more than the {limits.MaxFileBytes} a pack may have");
        }

        using var archive = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
        var entries = IndexEntries(archive, limits);
        if (!entries.TryGetValue(PackFormat.ManifestEntryName, out var manifestEntry))
        {
            throw new PackRefusedException($"the archive has no {PackFormat.ManifestEntryName}");
        }

        var manifest = PackManifest.Parse(ReadBounded(manifestEntry, limits.MaxManifestBytes, "the manifest"));
        var listed = manifest.ScenePaths.Concat(manifest.AssetPaths).ToList();
        var listedSet = new HashSet<string>(listed, StringComparer.Ordinal);
        foreach (var path in listed)
        {
            if (!entries.ContainsKey(path))
            {
                throw new PackRefusedException($"the manifest lists '{path}', which the archive does not hold");
            }
        }

        foreach (var path in entries.Keys)
        {
            if (path != PackFormat.ManifestEntryName && !listedSet.Contains(path))
            {
                throw new PackRefusedException($"entry '{path}' is not listed in the manifest");
            }
        }

        // Reading is the larger half of the work before the scenes are parsed.
        var contents = new List<(string Path, ReadOnlyMemory<byte> Bytes)>(listed.Count);
        long total = 0;
        foreach (var path in listed)
        {
            var bytes = ReadBounded(entries[path], limits.MaxEntryBytes, $"entry '{path}'");
            total += bytes.Length;
            if (total > limits.MaxTotalBytes)
            {
                throw new PackRefusedException($"the entries add up to more than the {limits.MaxTotalBytes} bytes a pack may hold");
            }

            contents.Add((path, bytes));
            progress(0.6f * contents.Count / listed.Count);
        }

        var actualHash = PackFormat.ComputeContentHash(contents);
        if (actualHash != manifest.ContentHash)
        {
            throw new PackRefusedException($"the content hash does not match (manifest {manifest.ContentHash}, entries {actualHash})");
        }

        return new Unpacked(manifest, contents);
    }

    private static ContentPack Build(string fullPath, Unpacked unpacked, ISceneDocumentReader reader, Action<float> progress)
    {
        var (manifest, contents) = unpacked;
        var pack = new ContentPack(fullPath, manifest);
        var scenes = ParseScenes(pack, manifest.ScenePaths, contents, reader, progress);
        for (var i = 0; i < scenes.Length; i++)
        {
            pack.AddScene(PackFormat.SceneNameOf(manifest.ScenePaths[i]), scenes[i]);
        }

        for (var i = manifest.ScenePaths.Count; i < contents.Count; i++)
        {
            pack.AddAsset(contents[i].Path, contents[i].Bytes.ToArray());
        }

        return pack;
    }

    /// <summary>
    /// Parses the scenes side by side, each on a worker: a pack's scenes do not depend on each other,
    /// and parsed one after the other the biggest pack's would hold up a start by their sum. The
    /// scenes come back in manifest order, and when some are refused the first refused in that order
    /// is the one reported, as when they were parsed in turn.
    /// </summary>
    private static SceneDefinition[] ParseScenes(ContentPack pack, IReadOnlyList<string> paths, List<(string Path, ReadOnlyMemory<byte> Bytes)> contents, ISceneDocumentReader reader, Action<float> progress)
    {
        var scenes = new SceneDefinition[paths.Count];
        var failures = new ExceptionDispatchInfo?[paths.Count];
        var parsed = 0;
        var progressLock = new object();
        Parallel.For(0, paths.Count, i =>
        {
            try
            {
                scenes[i] = ParseScene(pack, paths[i], contents[i].Bytes, reader);
            }
            catch (Exception e)
            {
                failures[i] = ExceptionDispatchInfo.Capture(e);
            }

            // Reported under a lock, so the progress a caller reads never goes back.
            lock (progressLock)
            {
                parsed++;
                progress(0.6f + (0.4f * parsed / paths.Count));
            }
        });

        foreach (var failure in failures)
        {
            failure?.Throw();
        }

        return scenes;
    }

    private static SceneDefinition ParseScene(ContentPack pack, string path, ReadOnlyMemory<byte> bytes, ISceneDocumentReader reader)
    {
        string json;
        try
        {
            json = StrictUtf8.GetString(bytes.Span);
        }
        catch (DecoderFallbackException)
        {
            throw new PackRefusedException($"scene '{path}' is not UTF-8 text");
        }

        var name = PackFormat.SceneNameOf(path);
        try
        {
            return reader.Read(name, json, pack);
        }
        catch (SceneDataException e)
        {
            throw new PackRefusedException($"scene '{path}' was refused: {e.Message}");
        }
    }

    /// <summary>A pack file's manifest and entries, read and checked, scenes first in manifest order, then the assets.</summary>
    internal sealed record Unpacked(PackManifest Manifest, List<(string Path, ReadOnlyMemory<byte> Bytes)> Contents);

    private static Dictionary<string, ZipArchiveEntry> IndexEntries(ZipArchive archive, PackLimits limits)
    {
        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        var count = 0;
        foreach (var entry in archive.Entries)
        {
            if (++count > limits.MaxEntries)
            {
                throw new PackRefusedException($"the archive has more than {limits.MaxEntries} entries");
            }

            var name = entry.FullName;
            var isFolder = name.EndsWith('/');
            if (PackFormat.CheckEntryPath(isFolder ? name[..^1] : name) is { } problem)
            {
                throw new PackRefusedException(problem);
            }

            if (isFolder)
            {
                continue;
            }

            if (!entries.TryAdd(name, entry))
            {
                throw new PackRefusedException($"entry '{name}' is in the archive twice");
            }
        }

        return entries;
    }

    /// <summary>Decompresses an entry, stopping one byte past the cap whatever its header claims.</summary>
    private static byte[] ReadBounded(ZipArchiveEntry entry, long cap, string what)
    {
        if (entry.Length > cap)
        {
            throw new PackRefusedException($"{what} is larger than the {cap} bytes allowed");
        }

        using var source = entry.Open();
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        long read = 0;
        int n;
        while ((n = source.Read(chunk, 0, chunk.Length)) > 0)
        {
            read += n;
            if (read > cap)
            {
                throw new PackRefusedException($"{what} is larger than the {cap} bytes allowed");
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }
}
