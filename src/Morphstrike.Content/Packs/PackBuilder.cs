using System.IO.Compression;
using System.Text;
using Morphstrike.Platform.Content.Packs;

namespace Morphstrike.Content.Packs;

/// <summary>
/// Writes content packs: the manifest with its content hash, then the scene documents and assets in
/// the order they were added. The same inputs always give the same bytes (fixed entry order, fixed
/// timestamps, fixed compression), so rebuilt packs can be compared and served without churn.
/// </summary>
public sealed class PackBuilder
{
    // The archive format cannot store times before 1980; any fixed time keeps builds identical.
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(string Path, byte[] Bytes)> _scenes = new();
    private readonly List<(string Path, byte[] Bytes)> _assets = new();
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal) { PackFormat.ManifestEntryName };
    private readonly HashSet<string> _sceneNames = new(StringComparer.Ordinal);

    public PackBuilder(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > PackManifest.MaxNameLength)
        {
            throw new ArgumentException($"a pack name is 1 to {PackManifest.MaxNameLength} characters", nameof(name));
        }

        Name = name;
    }

    public string Name { get; }

    /// <summary>Adds a scene document; it opens by the last part of its path without the extension.</summary>
    public PackBuilder AddScene(string path, string json)
    {
        CheckPath(path);
        var sceneName = PackFormat.SceneNameOf(path);
        if (sceneName.Length == 0 || !_sceneNames.Add(sceneName))
        {
            throw new ArgumentException($"scene path '{path}' gives an empty scene name or one the pack already has", nameof(path));
        }

        _paths.Add(path);
        _scenes.Add((path, Encoding.UTF8.GetBytes(json)));
        return this;
    }

    /// <summary>Adds an asset (sound, texture) that the pack's scenes use.</summary>
    public PackBuilder AddAsset(string path, byte[] bytes)
    {
        CheckPath(path);
        _paths.Add(path);
        _assets.Add((path, bytes.ToArray()));
        return this;
    }

    public byte[] Build()
    {
        var entries = _scenes.Concat(_assets).ToList();
        var hash = PackFormat.ComputeContentHash(entries.Select(e => (e.Path, (ReadOnlyMemory<byte>)e.Bytes)));
        var manifest = new PackManifest(Name, hash, _scenes.Select(s => s.Path).ToArray(), _assets.Select(a => a.Path).ToArray());

        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, PackFormat.ManifestEntryName, manifest.ToJson());
            foreach (var (path, bytes) in entries)
            {
                Add(zip, path, bytes);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>Builds and writes the pack, replacing any file at <paramref name="filePath"/>.</summary>
    public void WriteTo(string filePath) => File.WriteAllBytes(filePath, Build());

    private static void Add(ZipArchive zip, string path, byte[] bytes)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        entry.ExternalAttributes = 0;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private void CheckPath(string path)
    {
        if (PackFormat.CheckEntryPath(path) is { } problem)
        {
            throw new ArgumentException(problem, nameof(path));
        }

        if (_paths.Contains(path))
        {
            throw new ArgumentException($"the pack already holds '{path}'", nameof(path));
        }
    }
}
