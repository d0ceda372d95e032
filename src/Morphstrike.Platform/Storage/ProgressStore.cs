using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Storage;

/// <summary>
/// The saved-progress store on disk: the values live in memory and <see cref="Flush"/> writes the whole
/// store as one small JSON object. The write goes to a temporary file in the same folder, is forced to
/// disk and then renamed over the old file, so a crash or a kill leaves either the old file or the new
/// one, never half of either. A file that cannot be read is moved aside, never deleted, so the player's
/// progress can still be recovered by hand.
/// </summary>
public sealed class ProgressStore : ProgressValues
{
    public const string FileName = "progress.json";

    private const string TempSuffix = ".tmp";
    private const string UnreadableSuffix = ".unreadable-";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly string _folder;
    private readonly ILog _log;

    // Set when an unreadable file could not be moved aside: saving would overwrite it, so we don't.
    private readonly string? _saveBlockedReason;

    private ProgressStore(string folder, Dictionary<string, int> values, ILog log, string? saveBlockedReason)
        : base(values)
    {
        _folder = folder;
        _log = log;
        _saveBlockedReason = saveBlockedReason;
        FilePath = Path.Combine(folder, FileName);
    }

    /// <summary>Where the store lives: <see cref="FileName"/> in the data folder.</summary>
    public string FilePath { get; }

    private string TempPath => FilePath + TempSuffix;

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/>. A missing file is a fresh install. An unreadable
    /// file is renamed to "progress.json.unreadable-N" (the first free N), logged as an error, and the store
    /// starts from defaults. A file that reads but holds values that are not 32-bit integers keeps its good
    /// keys; the bad ones are named in the log and the original is set aside the same way. The temporary
    /// file of a flush that a kill broke off is removed. With <paramref name="resetProgress"/> the old values are dropped and the empty
    /// store is saved at once, so the reset holds even if the app is killed right after.
    /// </summary>
    public static ProgressStore Open(string folder, ILog log, bool resetProgress = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);

        string fullFolder = Path.GetFullPath(folder);
        string path = Path.Combine(fullFolder, FileName);

        // What a flush broke off by a kill left behind; the file it was to replace is still whole.
        TryDelete(path + TempSuffix);

        if (resetProgress)
        {
            log.Info($"Saved progress reset: starting from defaults in {path}");
            var fresh = new ProgressStore(fullFolder, new Dictionary<string, int>(StringComparer.Ordinal), log, null);
            fresh.Flush();
            return fresh;
        }

        if (!File.Exists(path))
        {
            log.Info($"No saved progress at {path}: starting from defaults");
            return new ProgressStore(fullFolder, new Dictionary<string, int>(StringComparer.Ordinal), log, null);
        }

        string problem;
        try
        {
            (Dictionary<string, int> values, List<string> badKeys) = Parse(File.ReadAllBytes(path));
            if (badKeys.Count == 0)
            {
                log.Info($"Loaded saved progress from {path}: {values.Count.ToString(CultureInfo.InvariantCulture)} keys");
                return new ProgressStore(fullFolder, values, log, null);
            }

            // Keep every good key; the original stays beside it so the bad values can be recovered by hand.
            string which = string.Join(", ", badKeys.Select(k => $"\"{k}\""));
            if (TrySetAside(path, out string keptBad, out string? keepError))
            {
                log.Error($"Saved progress at {path}: the values of {which} are not 32-bit integers and were dropped; kept {values.Count.ToString(CultureInfo.InvariantCulture)} good keys, and the original as {keptBad}");
                // Saved at once, so a kill before the next flush still finds the good keys where they belong.
                var partial = new ProgressStore(fullFolder, values, log, null);
                partial.Flush();
                return partial;
            }

            string keptBlocked = $"the file {path} with unreadable values could not be set aside ({keepError}) and is left as it is";
            log.Error($"Saved progress at {path}: the values of {which} are not 32-bit integers and were dropped; kept {values.Count.ToString(CultureInfo.InvariantCulture)} good keys, and progress will not be saved because {keptBlocked}");
            return new ProgressStore(fullFolder, values, log, keptBlocked);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException || IsFileSystemFailure(ex))
        {
            problem = ex.Message;
        }

        string? blocked = null;
        if (TrySetAside(path, out string keptAs, out string? moveError))
        {
            log.Error($"Saved progress at {path} is unreadable ({problem}); kept it as {keptAs} and started from defaults");
        }
        else
        {
            blocked = $"the unreadable file {path} could not be set aside ({moveError}) and is left as it is";
            log.Error($"Saved progress at {path} is unreadable ({problem}); started from defaults, and progress will not be saved because {blocked}");
        }

        return new ProgressStore(fullFolder, new Dictionary<string, int>(StringComparer.Ordinal), log, blocked);
    }

    /// <summary>
    /// Writes the whole store durably. A failure (full disk, access denied) is logged and the values stay
    /// in memory, so a later flush can still save them; the old file is left untouched.
    /// </summary>
    protected override void Write()
    {
        if (_saveBlockedReason is not null)
        {
            _log.Error($"Saved progress not written: {_saveBlockedReason}");
            return;
        }

        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize(Values));
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            MarkSaved();
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            _log.Error($"Could not save progress to {FilePath}: {ex.Message}");
            TryDelete(TempPath);
        }
    }

    /// <summary>
    /// The values of a stored file, and the keys whose values are not 32-bit integers. Text that cannot
    /// be read as a key (invalid UTF-8, a lone surrogate) makes the whole file unreadable: a key we
    /// cannot name is one we cannot write back either.
    /// </summary>
    private static (Dictionary<string, int> Values, List<string> BadKeys) Parse(byte[] bytes)
    {
        // A hand-edited file may start with a byte-order mark, which the JSON reader does not accept.
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var badKeys = new List<string>();
        using JsonDocument document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file does not hold a JSON object");
        }

        foreach (JsonProperty entry in document.RootElement.EnumerateObject())
        {
            string name;
            try
            {
                name = entry.Name;
            }
            catch (InvalidOperationException ex)
            {
                throw new FormatException($"a key is not readable text ({ex.Message})", ex);
            }

            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int value))
            {
                badKeys.Add(name);
                values.Remove(name);
                continue;
            }

            badKeys.Remove(name);
            values[name] = value;
        }

        return (values, badKeys);
    }

    private static byte[] Serialize(Dictionary<string, int> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();

            // Sorted so that the same progress always gives the same file.
            foreach (KeyValuePair<string, int> entry in values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(entry.Key, entry.Value);
            }

            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static bool TrySetAside(string path, out string keptAs, out string? error)
    {
        for (int n = 1; ; n++)
        {
            keptAs = path + UnreadableSuffix + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(keptAs) || Directory.Exists(keptAs))
            {
                continue;
            }

            try
            {
                File.Move(path, keptAs, overwrite: false);
                error = null;
                return true;
            }
            catch (IOException) when (File.Exists(keptAs))
            {
                // Someone took this number between the check and the move; try the next one.
            }
            catch (Exception ex) when (IsFileSystemFailure(ex))
            {
                error = ex.Message;
                return false;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsFileSystemFailure(ex))
        {
            // The failed flush has been logged already; a stale temporary file is overwritten next time.
        }
    }

    private static bool IsFileSystemFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException;
}
