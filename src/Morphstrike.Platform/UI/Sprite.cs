using System.Collections.Concurrent;

namespace Morphstrike.Platform.UI;

/// <summary>
/// An image asset: either the name of an icon that the desktop draws in code, or encoded image bytes
/// (PNG) read from a pack. Shared and never changed, so scenes and copies hold the same instance.
/// </summary>
public sealed class Sprite
{
    private static readonly ConcurrentDictionary<string, Sprite> Icons = new(StringComparer.Ordinal);

    private Sprite(string name, string? icon, byte[]? imageBytes)
    {
        Name = name;
        IconName = icon;
        ImageBytes = imageBytes;
    }

    public string Name { get; }

    /// <summary>One of <see cref="SpriteIcons.All"/> for a code-drawn icon, otherwise null.</summary>
    public string? IconName { get; }

    public byte[]? ImageBytes { get; }

    /// <summary>The code-drawn icon of that name (one shared instance per name).</summary>
    public static Sprite Icon(string name) => Icons.GetOrAdd(name, static n => new Sprite(n, n, null));

    public static Sprite FromImage(string name, byte[] encodedImage) => new(name, null, encodedImage);

    public override string ToString() => Name;
}
