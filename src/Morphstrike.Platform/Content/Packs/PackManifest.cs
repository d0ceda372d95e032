/*
 * Holds a pack's manifest and converts it to and from JSON. Parse gathers the fields in whatever
 * order they come, then checks them, then checks the paths of both lists together, and only then
 * builds the object. Each check that fails throws PackRefusedException, whose message
 * ContentPackLoader reports as the reason for the refusal. ToJson writes the same five fields but
 * checks nothing.
 */
using System.Text.Json;

namespace Morphstrike.Platform.Content.Packs;

/// <summary>
/// The manifest at the root of a pack: format version, pack name, content hash and the entry paths of
/// its scenes and assets in a fixed order. The loader reads it strictly: unknown fields, wrong types and
/// other format versions are refused rather than guessed at.
/// </summary>
public sealed class PackManifest
{
    public const int MaxNameLength = 128;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>
    /// Stores its arguments unchecked and keeps the lists it is given; the rules on names, hash and
    /// paths are applied in Parse before it gets here.
    /// </summary>
    public PackManifest(string name, string contentHash, IReadOnlyList<string> scenePaths, IReadOnlyList<string> assetPaths)
    {
        Name = name;
        ContentHash = contentHash;
        ScenePaths = scenePaths;
        AssetPaths = assetPaths;
    }

    public string Name { get; }

    public string ContentHash { get; }

    public IReadOnlyList<string> ScenePaths { get; }

    public IReadOnlyList<string> AssetPaths { get; }

    /// <summary>The manifest as UTF-8 JSON, fields in a fixed order so equal manifests give equal bytes.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is copied, because disposing it flushes what it
        // still holds; copying earlier could lose the end of the JSON.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", PackFormat.FormatVersion);
            w.WriteString("name", Name);
            w.WriteString("contentHash", ContentHash);
            w.WriteStartArray("scenes");
            foreach (var p in ScenePaths)
            {
                w.WriteStringValue(p);
            }

            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var p in AssetPaths)
            {
                w.WriteStringValue(p);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Turns malformed JSON, including nesting deeper than the limit, into a refusal. A valid
    /// manifest needs only two levels, the object and its lists.
    /// </summary>
    internal static PackManifest Parse(byte[] utf8)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new PackRefusedException($"the manifest is not valid JSON ({e.Message})");
        }

        // Elements can't be read once the document is disposed, so everything kept past this block
        // is copied out as strings and numbers.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new PackRefusedException("the manifest is not a JSON object");
            }

            // Null means the field has not been seen, which lets the checks after the loop tell a
            // missing field from a present one. A field given twice keeps its last value.
            int? format = null;
            string? name = null;
            string? hash = null;
            List<string>? scenes = null;
            List<string>? assets = null;
            foreach (var field in root.EnumerateObject())
            {
                switch (field.Name)
                {
                    case "format":
                        // Both 1.5 and 3000000000 are refused here, since neither fits an int.
                        format = field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var f)
                            ? f
                            : throw new PackRefusedException("the manifest's format is not a whole number");
                        break;
                    case "name":
                        name = StringOf(field.Value, "name");
                        break;
                    case "contentHash":
                        hash = StringOf(field.Value, "contentHash");
                        break;
                    case "scenes":
                        scenes = PathsOf(field.Value, "scenes");
                        break;
                    case "assets":
                        assets = PathsOf(field.Value, "assets");
                        break;
                    default:
                        throw new PackRefusedException($"the manifest has an unknown field '{field.Name}'");
                }
            }

            if (format is null)
            {
                throw new PackRefusedException("the manifest has no format version");
            }

            // Runs after all fields are read, so a manifest of another version that also has an
            // unknown field is refused for the field, not the version.
            if (format != PackFormat.FormatVersion)
            {
                throw new PackRefusedException($"the manifest's format version {format} is not supported (this build reads version {PackFormat.FormatVersion})");
            }

            if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength)
            {
                throw new PackRefusedException($"the manifest's name is missing, blank or longer than {MaxNameLength} characters");
            }

            // IsHexDigit accepts both cases, so upper case is ruled out separately to match what
            // ComputeContentHash produces. Only the form is checked here, not whether the hash
            // fits the entries.
            if (hash is null || hash.Length != 64 || !hash.All(Uri.IsHexDigit) || hash.Any(char.IsUpper))
            {
                throw new PackRefusedException("the manifest's content hash is missing or not 64 lower-case hex digits");
            }

            if (scenes is null)
            {
                throw new PackRefusedException("the manifest has no scenes list");
            }

            // Assets may be left out and then count as an empty list, while scenes must be
            // present, though that list may be empty.
            assets ??= new List<string>();
            CheckPaths(scenes, assets);
            return new PackManifest(name, hash, scenes, assets);
        }
    }

    private static void CheckPaths(List<string> scenes, List<string> assets)
    {
        // Starting with the manifest's own entry name makes a list that names manifest.json fail
        // as a duplicate.
        var seen = new HashSet<string>(StringComparer.Ordinal) { PackFormat.ManifestEntryName };
        var sceneNames = new HashSet<string>(StringComparer.Ordinal);
        // Scenes and assets go through one set, so a path may not appear in both lists either.
        // Comparison is ordinal: paths differing only in case count as two.
        foreach (var path in scenes.Concat(assets))
        {
            if (PackFormat.CheckEntryPath(path) is { } problem)
            {
                throw new PackRefusedException($"the manifest lists a bad path: {problem}");
            }

            if (!seen.Add(path))
            {
                throw new PackRefusedException($"the manifest lists '{path}' twice");
            }
        }

        // ContentPack keys its scenes by this short name, so distinct paths can still collide:
        // "a/Level.scene" and "b/Level.scene" both give "Level". Assets are looked up by full path
        // and need no such check.
        foreach (var path in scenes)
        {
            var sceneName = PackFormat.SceneNameOf(path);
            if (sceneName.Length == 0 || !sceneNames.Add(sceneName))
            {
                throw new PackRefusedException($"scene path '{path}' gives an empty scene name or one that another scene of the pack already has");
            }
        }
    }

    private static string StringOf(JsonElement value, string field) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new PackRefusedException($"the manifest's {field} is not a text");

    /// <summary>
    /// Copies the list in its given order, which the content hash depends on. One item that is not
    /// a string refuses the whole manifest; an empty list is accepted.
    /// </summary>
    private static List<string> PathsOf(JsonElement value, string field)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new PackRefusedException($"the manifest's {field} is not a list");
        }

        var paths = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            paths.Add(item.ValueKind == JsonValueKind.String
                ? item.GetString()!
                : throw new PackRefusedException($"the manifest's {field} holds something other than a text"));
        }

        return paths;
    }
}
