/*
 * Supplies the pack archives the tests load, built in memory as ZIP files. Pack gets a matching
 * manifest from ManifestFor and passes it with the scenes to Zip; a test that wants a mismatch
 * calls those two itself. ClaimSize alters an archive already built. Names and contents go in
 * unchecked, so broken input reaches the archive as given.
 */
using System.IO.Compression;
using System.Text;
using Morphstrike.Platform.Content.Packs;

namespace Morphstrike.Platform.Tests.Content.Packs;

/// <summary>Builds pack archives byte by byte in the tests, well-formed or deliberately broken.</summary>
internal static class PackFiles
{
    public const string GamePlay = "Assets/Scenes/VLM_GamePlay.scene";
    public const string Menu = "Assets/Scenes/VLM_MainMenu.scene";

    /// <summary>
    /// Tests index into this array and compare scene lists in its order, so GamePlay has to stay
    /// first.
    /// </summary>
    public static readonly (string Path, string Json)[] TwoScenes =
    {
        (GamePlay, """{"objects": ["Player", "Camera"]}"""),
        (Menu, """{"objects": ["Canvas"]}"""),
    };

    /// <summary>A correct manifest for these scenes, as JSON text.</summary>
    public static string ManifestFor(string name, IReadOnlyList<(string Path, string Json)> scenes, int format = PackFormat.FormatVersion)
    {
        // Hashes the same UTF-8 bytes that Zip stores for the text, which is what makes the
        // manifest match.
        var hash = PackFormat.ComputeContentHash(scenes.Select(s => (s.Path, (ReadOnlyMemory<byte>)Encoding.UTF8.GetBytes(s.Json))));
        var paths = string.Join(", ", scenes.Select(s => $"\"{s.Path}\""));
        return $$"""{"format": {{format}}, "name": "{{name}}", "contentHash": "{{hash}}", "scenes": [{{paths}}], "assets": []}""";
    }

    /// <summary>A well-formed pack holding these scenes.</summary>
    public static byte[] Pack(string name, IReadOnlyList<(string Path, string Json)> scenes) =>
        Zip(scenes.Select(s => (s.Path, s.Json)).Prepend((PackFormat.ManifestEntryName, ManifestFor(name, scenes))));

    public static byte[] Zip(IEnumerable<(string Name, string Text)> entries) =>
        Zip(entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text))));

    public static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries)
    {
        using var buffer = new MemoryStream();
        // The ZIP directory is written when the archive is disposed, so this block has to end
        // before ToArray, and leaveOpen keeps the buffer usable after it.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                s.Write(bytes);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>Rewrites the uncompressed size an entry's local and central headers claim.</summary>
    public static byte[] ClaimSize(byte[] zip, string entryName, uint claimed)
    {
        var bytes = (byte[])zip.Clone();
        var nameBytes = Encoding.UTF8.GetBytes(entryName);
        // Looks for the signature of a central header, whose fixed part is 46 bytes with the name
        // right after it.
        for (var i = 0; i + 46 < bytes.Length; i++)
        {
            if (BitConverter.ToUInt32(bytes, i) != 0x02014b50)
            {
                continue;
            }

            var nameLength = BitConverter.ToUInt16(bytes, i + 28);
            if (!bytes.AsSpan(i + 46, nameLength).SequenceEqual(nameBytes))
            {
                continue;
            }

            // The central header holds the local header's offset, so both claims can be changed
            // alike.
            var local = (int)BitConverter.ToUInt32(bytes, i + 42);
            BitConverter.TryWriteBytes(bytes.AsSpan(i + 24, 4), claimed);
            BitConverter.TryWriteBytes(bytes.AsSpan(local + 22, 4), claimed);
            return bytes;
        }

        throw new InvalidOperationException($"no central header for {entryName}");
    }
}
