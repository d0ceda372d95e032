using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// The layout of a content pack, shared by the loader and the pack builder so the two cannot drift.
/// A pack is a zip archive holding <see cref="ManifestEntryName"/> at its root and one entry per scene
/// document and asset, each stored under the exact path the manifest lists. Nothing else may be in it.
/// </summary>
public static class PackFormat
{
    public const string ManifestEntryName = "manifest.json";

    /// <summary>The only manifest format this build reads.</summary>
    public const int FormatVersion = 1;

    public const int MaxEntryNameLength = 512;

    /// <summary>
    /// The content hash: SHA-256 over every scene entry in manifest order and then every asset entry
    /// in manifest order, each fed as its path in UTF-8, one zero byte, its length in bytes as an
    /// unsigned 64-bit little-endian number, then its bytes. Paths and lengths are part of the input so
    /// that moving bytes from one entry to the next changes the hash. Written as 64 lower-case hex digits.
    /// </summary>
    public static string ComputeContentHash(IEnumerable<(string Path, ReadOnlyMemory<byte> Bytes)> entriesInManifestOrder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var (path, bytes) in entriesInManifestOrder)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(path));
            hash.AppendData(new byte[] { 0 });
            BinaryPrimitives.WriteUInt64LittleEndian(length, (ulong)bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes.Span);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// Why an entry path is not acceptable, or null when it is. Paths are relative, use forward
    /// slashes only and never step outside the archive root, so that no tool that unpacks a pack can be
    /// led to write elsewhere, and so that one path always names one entry.
    /// </summary>
    public static string? CheckEntryPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "an entry has an empty name";
        }

        if (path.Length > MaxEntryNameLength)
        {
            return $"entry name is longer than {MaxEntryNameLength} characters";
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return $"entry '{path}' uses a backslash";
        }

        if (path[0] == '/')
        {
            return $"entry '{path}' is an absolute path";
        }

        if (path.Contains(':', StringComparison.Ordinal))
        {
            return $"entry '{path}' names a drive or a stream";
        }

        foreach (var ch in path)
        {
            if (char.IsControl(ch))
            {
                return $"entry '{Printable(path)}' has a control character in its name";
            }
        }

        foreach (var part in path.Split('/'))
        {
            if (part == "..")
            {
                return $"entry '{path}' escapes the archive root";
            }

            if (part.Length == 0 || part == ".")
            {
                return $"entry '{path}' has an empty or '.' path part";
            }
        }

        return null;
    }

    /// <summary>The name a scene opens by: the last part of its path without its extension.</summary>
    public static string SceneNameOf(string scenePath)
    {
        var slash = scenePath.LastIndexOf('/');
        var last = slash >= 0 ? scenePath[(slash + 1)..] : scenePath;
        var dot = last.LastIndexOf('.');
        return dot > 0 ? last[..dot] : last;
    }

    private static string Printable(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            sb.Append(char.IsControl(ch) ? '?' : ch);
        }

        return sb.ToString();
    }
}
