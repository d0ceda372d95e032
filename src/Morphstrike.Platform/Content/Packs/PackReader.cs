using System.IO.Compression;
using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// Reads and checks one pack file completely in memory (the archive, its manifest, entry paths, sizes
/// and the content hash), so a damaged or cut file is refused whole. The scene documents are only
/// checked here, not read: each is read when its scene is first opened. Nothing is ever written to
/// disk. Runs on a worker thread.
/// </summary>
internal static class PackReader
{
    public static ContentPack Read(string fullPath, ISceneDocumentReader reader, PackLimits limits, Action<float> progress) =>
        Parse(fullPath, Unpack(fullPath, limits, progress), reader, progress);

    /// <summary>
    /// The first half of <see cref="Read"/>: the file opened, its entries decompressed within the limits
    /// and checked against the manifest and its content hash. Needs no scene reader, so a start can
    /// begin it before the game that parses the scenes is put together.
    /// </summary>
    public static Unpacked Unpack(string fullPath, PackLimits limits, Action<float> progress) =>
        Refusing(() => UnpackChecked(fullPath, limits, progress));

    /// <summary>The second half of <see cref="Read"/>: the checked entries made into the pack, its scenes read by <paramref name="reader"/> when first opened.</summary>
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

        // Reading is nearly all of a load's work; the hash and the pack's making are the rest.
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
            progress(0.9f * contents.Count / listed.Count);
        }

        var actualHash = PackFormat.ComputeContentHash(contents);
        if (actualHash != manifest.ContentHash)
        {
            throw new PackRefusedException($"the content hash does not match (manifest {manifest.ContentHash}, entries {actualHash})");
        }

        return new Unpacked(manifest, contents);
    }

    /// <summary>
    /// A pack of checked entries. Its scenes keep their documents' bytes and are read when first
    /// asked for (<see cref="ContentPack.TryGetScene(string, out SceneDefinition, out string?)"/>), so a
    /// load costs the scenes nothing that nobody opens. The entries move into the pack: the read is
    /// left empty, so nothing else holds on to their bytes.
    /// </summary>
    private static ContentPack Build(string fullPath, Unpacked unpacked, ISceneDocumentReader reader, Action<float> progress)
    {
        var (manifest, contents) = unpacked;
        var pack = new ContentPack(fullPath, manifest);
        for (var i = 0; i < manifest.ScenePaths.Count; i++)
        {
            pack.AddScene(manifest.ScenePaths[i], contents[i].Bytes, reader);
        }

        for (var i = manifest.ScenePaths.Count; i < contents.Count; i++)
        {
            pack.AddAsset(contents[i].Path, contents[i].Bytes.ToArray());
        }

        contents.Clear();
        progress(1f);
        return pack;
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
