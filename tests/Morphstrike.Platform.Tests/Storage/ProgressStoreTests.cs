/*
 * Covers the life of a progress file through ProgressStore: opening, setting, flushing, reopening,
 * resetting and recovering from an unreadable file or a failed write. Values live in memory until
 * Flush, so tests open a second store on the same folder to learn what is really on disk. Folder
 * listings show whether temporary or set-aside files remain, and the shared log shows whether an
 * error was reported.
 */
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Platform.Tests.Storage;

public sealed class ProgressStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Missing_file_is_an_empty_store_that_returns_the_default()
    {
        ProgressStore store = ProgressStore.Open(_folder.Path, _log);

        Assert.False(store.HasKey("score"));
        Assert.Equal(0, store.GetInt("score", 0));
        // A second, different default shows that the first GetInt did not store its default under
        // the key.
        Assert.Equal(-7, store.GetInt("score", -7));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
        // Opening alone creates no file, and a missing one is a normal first start, not an error.
        Assert.Empty(_folder.FileNames());
    }

    [Fact]
    public void Flushed_values_come_back_in_a_new_store_with_keys_kept_apart_by_case()
    {
        ProgressStore store = ProgressStore.Open(_folder.Path, _log);
        // These two keys differ only in the case of one letter and must stay separate entries; the
        // all-lowercase form checked below matches neither.
        store.SetInt("IsFirsttime", 1);
        store.SetInt("IsFirstTime", 2);
        store.SetInt("score", int.MaxValue);
        store.SetInt("QRX_score", int.MinValue);
        // Quotes, a backslash and a non-ASCII letter in the key check that escaping on write is
        // undone on read.
        store.SetInt("odd \"key\" é\\", 42);
        store.Flush();

        ProgressStore reopened = ProgressStore.Open(_folder.Path, _log);

        Assert.Equal(1, reopened.GetInt("IsFirsttime", 0));
        Assert.Equal(2, reopened.GetInt("IsFirstTime", 0));
        Assert.False(reopened.HasKey("isfirsttime"));
        Assert.Equal(int.MaxValue, reopened.GetInt("score", 0));
        Assert.Equal(int.MinValue, reopened.GetInt("QRX_score", 0));
        Assert.Equal(42, reopened.GetInt("odd \"key\" é\\", 0));
    }

    [Fact]
    public void Flush_after_flush_keeps_the_latest_values_and_leaves_only_the_store_file()
    {
        ProgressStore store = ProgressStore.Open(_folder.Path, _log);
        store.SetInt("score", 4800);
        store.Flush();
        store.SetInt("score", 3600);
        store.SetInt("gunLevel", 1);
        store.Flush();
        // A flush with nothing new to save must leave the file intact.
        store.Flush();

        Assert.Equal([ProgressStore.FileName], _folder.FileNames());
        ProgressStore reopened = ProgressStore.Open(_folder.Path, _log);
        Assert.Equal(3600, reopened.GetInt("score", 0));
        Assert.Equal(1, reopened.GetInt("gunLevel", 0));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Writes_without_a_flush_are_not_on_disk()
    {
        ProgressStore store = ProgressStore.Open(_folder.Path, _log);
        store.SetInt("score", 100);
        store.Flush();
        store.SetInt("score", 200);

        Assert.Equal(200, store.GetInt("score", 0));
        // The open store sees its own 200, while a new one reads the 100 of the last flush.
        Assert.Equal(100, ProgressStore.Open(_folder.Path, _log).GetInt("score", 0));
    }

    [Fact]
    public void Flush_creates_a_missing_data_folder()
    {
        // Two levels are missing, so creating only the last folder would not be enough.
        string nested = Path.Combine(_folder.Path, "not", "yet");
        ProgressStore store = ProgressStore.Open(nested, _log);
        store.SetInt("Start", 1);
        store.Flush();

        Assert.Equal(1, ProgressStore.Open(nested, _log).GetInt("Start", 0));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_is_read()
    {
        // Some editors put these three bytes before the text; JSON parsers may reject them, so the
        // store has to accept them itself.
        File.WriteAllText(_folder.File(ProgressStore.FileName), "{ \"score\": 250 }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(250, ProgressStore.Open(_folder.Path, _log).GetInt("score", 0));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Contents for which the whole file is given up. In the last two rows the file is plain ASCII
    /// and the JSON syntax is sound, but the escape in the key stands for half a surrogate pair,
    /// which is not valid text; the good score beside it is lost too.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "empty file", "" },
        { "cut off mid-write", "{\n  \"score\": 36" },
        { "not an object", "[1, 2, 3]" },
        { "not JSON at all", "\u0000\u0001garbage" },
        { "a key that is a lone surrogate", "{\"\\ud800\": 1, \"score\": 5}" },
        { "a key ending in half a surrogate pair", "{\"score\": 5, \"a\\udbff\": 1}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_is_set_aside_logged_and_the_store_starts_from_defaults(string fault, string contents)
    {
        File.WriteAllText(_folder.File(ProgressStore.FileName), contents);

        ProgressStore store = ProgressStore.Open(_folder.Path, _log);

        Assert.False(store.HasKey("score"), fault);
        Assert.Equal(0, store.GetInt("score", 0));
        string keptAs = _folder.File(ProgressStore.FileName + ".unreadable-1");
        Assert.Equal(contents, File.ReadAllText(keptAs));
        // The damaged file is moved, not copied, and no new store file appears until the next
        // flush.
        Assert.False(File.Exists(_folder.File(ProgressStore.FileName)));
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("unreadable", error.Message, StringComparison.Ordinal);
        Assert.Contains(keptAs, error.Message, StringComparison.Ordinal);

        // The store must stay usable after the damage: a new flush creates a fresh file and leaves
        // the set-aside one as it was.
        store.SetInt("score", 100);
        store.Flush();
        Assert.Equal(100, ProgressStore.Open(_folder.Path, _log).GetInt("score", 0));
        Assert.Equal(contents, File.ReadAllText(keptAs));
    }

    [Fact]
    public void A_file_set_aside_earlier_is_never_overwritten()
    {
        // Numbers 1 and 2 are taken, so the new damage must go to 3 with the older two unchanged.
        File.WriteAllText(_folder.File("progress.json.unreadable-1"), "first damage");
        File.WriteAllText(_folder.File("progress.json.unreadable-2"), "second damage");
        File.WriteAllText(_folder.File(ProgressStore.FileName), "third damage");

        ProgressStore.Open(_folder.Path, _log);

        Assert.Equal("first damage", File.ReadAllText(_folder.File("progress.json.unreadable-1")));
        Assert.Equal("second damage", File.ReadAllText(_folder.File("progress.json.unreadable-2")));
        Assert.Equal("third damage", File.ReadAllText(_folder.File("progress.json.unreadable-3")));
    }

    [Fact]
    public void A_failed_flush_logs_keeps_the_values_and_a_later_flush_saves_them()
    {
        ProgressStore store = ProgressStore.Open(_folder.Path, _log);
        store.SetInt("score", 100);
        store.Flush();

        // A folder where the temporary file has to go makes the write fail without needing permissions.
        string blocker = _folder.File(ProgressStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        store.SetInt("score", 200);
        // The failure is logged and not thrown, so the caller carries on with 200 in memory while
        // the file still holds the earlier 100.
        store.Flush();

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Could not save progress", StringComparison.Ordinal));
        Assert.Equal(200, store.GetInt("score", 0));
        Assert.Equal(100, ProgressStore.Open(_folder.Path, _log).GetInt("score", 0));

        // With the obstacle gone, a plain Flush without another SetInt must save 200, so the
        // failed attempt cannot have marked the value as saved.
        Directory.Delete(blocker);
        store.Flush();
        Assert.Equal(200, ProgressStore.Open(_folder.Path, _log).GetInt("score", 0));
        Assert.Equal([ProgressStore.FileName], _folder.FileNames());
    }

    [Fact]
    public void Reset_drops_the_old_values_at_once()
    {
        ProgressStore store = ProgressStore.Open(_folder.Path, _log);
        store.SetInt("score", 4800);
        store.Flush();

        ProgressStore reset = ProgressStore.Open(_folder.Path, _log, resetProgress: true);

        Assert.False(reset.HasKey("score"));
        // Opened without the reset flag and with no flush in between, so the old score must
        // already be gone from disk and not just from the store that was reset.
        Assert.False(ProgressStore.Open(_folder.Path, _log).HasKey("score"));
    }
}
