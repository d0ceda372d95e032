using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// A loaded content pack: its scenes and its asset bytes. A scene's document, checked with the rest of
/// the pack when it was loaded, is read into a scene the first time the scene is asked for, and that
/// scene is kept; a pack's other scenes cost only their bytes meanwhile. The pack is the origin of every
/// scene it holds, so the objects opened from those scenes can be found and removed when the pack is
/// unloaded. An unloaded pack holds no scenes any more, nor their unread bytes.
/// </summary>
public sealed class ContentPack : ISceneSource
{
    private readonly Dictionary<string, PackScene> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _assets = new(StringComparer.Ordinal);
    private volatile bool _isLoaded;

    internal ContentPack(string filePath, PackManifest manifest)
    {
        FilePath = filePath;
        Name = manifest.Name;
        ContentHash = manifest.ContentHash;
        ScenePaths = manifest.ScenePaths;
        AssetPaths = manifest.AssetPaths;
    }

    public string Name { get; }

    /// <summary>The full path of the file the pack was loaded from.</summary>
    public string FilePath { get; }

    /// <summary>The manifest's content hash, already checked against the entries.</summary>
    public string ContentHash { get; }

    /// <summary>Scene paths such as "Assets/Scenes/Level.scene", in manifest order.</summary>
    public IReadOnlyList<string> ScenePaths { get; }

    public IReadOnlyList<string> AssetPaths { get; }

    public bool IsLoaded
    {
        get => _isLoaded;
        internal set
        {
            _isLoaded = value;
            if (!value)
            {
                foreach (var scene in _scenes.Values)
                {
                    scene.Drop();
                }
            }
        }
    }

    /// <summary>Scene names as they open: the last part of each path without its extension.</summary>
    public IEnumerable<string> SceneNames => ScenePaths.Select(PackFormat.SceneNameOf);

    /// <summary>The scene of this name, read now if it has not been; false when there is none or it cannot be read.</summary>
    public bool TryGetScene(string name, out SceneDefinition scene) => TryGetScene(name, out scene, out _);

    /// <summary>
    /// The scene of this name, read now if it has not been. False with <paramref name="error"/> saying
    /// why when the pack holds the scene but its document is no scene the reader accepts.
    /// </summary>
    public bool TryGetScene(string name, out SceneDefinition scene, out string? error)
    {
        error = null;
        if (IsLoaded && _scenes.TryGetValue(name, out var found))
        {
            if (found.TryGet(out scene, out var problem))
            {
                return true;
            }

            error = problem is null ? null : $"content pack '{Name}' could not read it: {problem}";
            return false;
        }

        scene = null!;
        return false;
    }

    /// <summary>The bytes of an asset entry (a sound, a texture) by its path in the pack.</summary>
    public bool TryGetAsset(string path, out ReadOnlyMemory<byte> bytes)
    {
        if (IsLoaded && _assets.TryGetValue(path, out var found))
        {
            bytes = found;
            return true;
        }

        bytes = ReadOnlyMemory<byte>.Empty;
        return false;
    }

    public override string ToString() => $"{Name} ({FilePath})";

    /// <summary>The scenes whose documents have been read so far, in manifest order.</summary>
    internal IEnumerable<string> ReadScenes => ScenePaths.Select(PackFormat.SceneNameOf).Where(n => _scenes[n].IsRead);

    /// <summary>The scenes whose unread bytes the pack still holds, in manifest order.</summary>
    internal IEnumerable<string> ScenesHoldingBytes => ScenePaths.Select(PackFormat.SceneNameOf).Where(n => _scenes[n].HoldsBytes);

    /// <summary>Reads a scene's document now if the pack holds it and nobody has, loaded yet or not (a read ahead of a load).</summary>
    internal void ReadNow(string name)
    {
        if (_scenes.TryGetValue(name, out var scene))
        {
            scene.TryGet(out _, out _);
        }
    }

    internal void AddScene(string path, ReadOnlyMemory<byte> bytes, ISceneDocumentReader reader) =>
        _scenes.Add(PackFormat.SceneNameOf(path), new PackScene(this, path, bytes, reader));

    internal void AddAsset(string path, byte[] bytes) => _assets.Add(path, bytes);
}
