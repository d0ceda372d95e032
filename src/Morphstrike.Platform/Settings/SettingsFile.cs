using System.Text.Json;
using System.Text.Json.Nodes;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Settings;

/// <summary>
/// Writes changed settings into settings.json. The file is the player's too, so every entry it already
/// holds (other settings, names this build does not know) is kept and only the changed names are set.
/// The file is replaced atomically: written beside itself, then renamed over, so a crash leaves the old
/// file or the new one, never half of either.
/// </summary>
public static class SettingsFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Sets the entries in the data folder's settings.json. A file that cannot be written is logged; false then.</summary>
    public static bool Save(string dataFolder, IReadOnlyDictionary<string, string> entries, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, GameSettings.FileName);
        var temp = path + TempSuffix;
        try
        {
            var root = Existing(path, log);
            foreach (var (name, value) in entries)
            {
                root[name] = value;
            }

            Directory.CreateDirectory(dataFolder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    root.WriteTo(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save settings to {path}: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not remove {temp}: {cleanup.Message}");
            }

            return false;
        }
    }

    /// <summary>
    /// The file's object, or a new one when there is no file. A file that is not a JSON object is
    /// replaced (the reader ignores such a file anyway) and a copy of it is kept beside it.
    /// </summary>
    private static JsonObject Existing(string path, ILog log)
    {
        if (!File.Exists(path))
        {
            return new JsonObject();
        }

        var text = File.ReadAllText(path);
        try
        {
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject root)
            {
                return root;
            }
        }
        catch (JsonException)
        {
        }

        var kept = path + ".bad";
        File.Copy(path, kept, overwrite: true);
        log.Error($"Settings file {path} was not a JSON object; kept as {kept} and written afresh");
        return new JsonObject();
    }
}
