using System.Collections.Concurrent;
using Morphstrike.Platform.Content;

namespace Morphstrike.Platform.UI;

/// <summary>
/// An image asset: either the name of an icon that the desktop draws in code, or encoded image bytes
/// (PNG, base64 in scene data) read from a pack. Shared and never changed, so scenes and copies hold
/// the same instance; the code-drawn icons are one instance per name, listed in the built-in assets.
/// </summary>
public sealed class Sprite : Asset
{
    private static readonly ConcurrentDictionary<string, Sprite> Icons = new(StringComparer.Ordinal);

    /// <summary>The name of a code-drawn icon (the desktop's painter knows it by name); empty for an image.</summary>
    public string icon = "";

    /// <summary>The encoded image (PNG) as base64; empty for an icon.</summary>
    public string imageData = "";

    private byte[]? _decoded;

    public string Name => name;

    /// <summary>The code-drawn icon's name, or null for an image sprite.</summary>
    public string? IconName => icon.Length > 0 ? icon : null;

    /// <summary>The encoded image, or null when there is none or it is not valid base64.</summary>
    public byte[]? ImageBytes
    {
        get
        {
            if (_decoded is null && imageData.Length > 0)
            {
                var buffer = new byte[imageData.Length * 3 / 4];
                _decoded = Convert.TryFromBase64String(imageData, buffer, out var written) ? buffer[..written] : Array.Empty<byte>();
            }

            return _decoded is { Length: > 0 } ? _decoded : null;
        }
    }

    /// <summary>The code-drawn icon of that name (one shared instance per name).</summary>
    public static Sprite Icon(string name) => Icons.GetOrAdd(name, static n => new Sprite { name = n, icon = n });

    public static Sprite FromImage(string name, byte[] encodedImage) =>
        new() { name = name, imageData = Convert.ToBase64String(encodedImage), _decoded = encodedImage };

    /// <summary>Adds the code-drawn icons of those names to a library, so scenes refer to them by name.</summary>
    public static void AddIconsTo(AssetLibrary library, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(names);
        foreach (var n in names)
        {
            library.Add(Icon(n));
        }
    }

    public override string ToString() => name;
}
