namespace Morphstrike.Platform.Content;

/// <summary>
/// The assets that ship with the game's code (synthesised sounds, code-drawn icons, primitive
/// materials, authored clips). Scene documents refer to these by kind and name instead of embedding them.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);

    public int Count => _assets.Count;

    public static string KeyOf(Asset asset) => $"{asset.Kind}/{asset.name}";

    public void Add(Asset asset)
    {
        if (string.IsNullOrEmpty(asset.name))
        {
            throw new ArgumentException($"a {asset.Kind} needs a name to be shared", nameof(asset));
        }

        _assets[KeyOf(asset)] = asset;
    }

    public bool Contains(Asset asset) => _assets.TryGetValue(KeyOf(asset), out var a) && ReferenceEquals(a, asset);

    public bool TryGet(string key, out Asset asset) => _assets.TryGetValue(key, out asset!);

    public T? Get<T>(string name)
        where T : Asset => _assets.TryGetValue($"{typeof(T).Name}/{name}", out var a) ? a as T : null;
}
