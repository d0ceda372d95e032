namespace Morphstrike.Platform.Content;

/// <summary>
/// Something scenes refer to by name rather than own: a sound, a sprite, a material, an animation
/// clip. Built-in assets come from the <see cref="AssetLibrary"/>; authored ones travel inside the
/// scene document (and so inside a content pack).
/// </summary>
public abstract class Asset
{
    /// <summary>Unique within its kind.</summary>
    public string name = "";

    /// <summary>The kind as written in scene data: the type name.</summary>
    public string Kind => GetType().Name;

    public override string ToString() => $"{Kind}/{name}";
}
