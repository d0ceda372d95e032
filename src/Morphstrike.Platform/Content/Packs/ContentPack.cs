using Morphstrike.Platform.Scenes;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// A loaded content pack: its scenes, parsed when the pack was loaded, and its asset bytes. The pack is
/// the origin of every scene it holds, so the objects opened from those scenes can be found and removed
/// when the pack is unloaded. An unloaded pack holds no scenes any more.
/// </summary>
public sealed class ContentPack : ISceneSource
{
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _assets = new(StringComparer.Ordinal);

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

    public bool IsLoaded { get; internal set; }

    /// <summary>Scene names as they open: the last part of each path without its extension.</summary>
    public IEnumerable<string> SceneNames => ScenePaths.Select(PackFormat.SceneNameOf);

    public bool TryGetScene(string name, out SceneDefinition scene)
    {
        if (IsLoaded && _scenes.TryGetValue(name, out var found))
        {
            scene = found;
            return true;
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

    internal void AddScene(string name, SceneDefinition scene) => _scenes.Add(name, scene);

    internal void AddAsset(string path, byte[] bytes) => _assets.Add(path, bytes);
}
