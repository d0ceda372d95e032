/*
 * Exercises ProgressStore.Open on files that are damaged in part, damaged as a whole or
 * accompanied by a leftover temporary file, and checks when the store counts as changed. Tests
 * write the raw file first, open the store, then compare its values, the files in the folder and
 * the log. A bad value costs only its own key, whereas a key that cannot be decoded costs the
 * whole file; in both cases the original is kept under a numbered name.
 */
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Platform.Tests.Storage;

/// <summary>Stored progress that is partly bad, or that a killed run left half-done.</summary>
public sealed class ProgressStoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string StoreFile => _folder.File(ProgressStore.FileName);

    /// <summary>
    /// The values are valid JSON but not 32-bit integers; 3000000000, for one, exceeds the limit of
    /// 2147483647. The first item only labels the row in a failure message.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "text value", "\"lots\"" },
        { "fraction", "1.5" },
        { "too big for 32 bits", "3000000000" },
        { "null", "null" },
        { "an object", "{\"n\": 1}" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void One_bad_value_is_named_and_dropped_while_every_good_key_is_kept_and_the_original_set_aside(string fault, string value)
    {
        // The bad entry sits between two good ones, so reading must carry on past it to find
        // IsFirstTime.
        var contents = $"{{\"VLM_score\": 2400, \"gunLevel\": {value}, \"IsFirstTime\": 1}}";
        File.WriteAllText(StoreFile, contents);

        ProgressStore store = ProgressStore.Open(_folder.Path, _log);

        Assert.Equal(2400, store.GetInt("VLM_score", 0));
        Assert.Equal(1, store.GetInt("IsFirstTime", 0));
        Assert.False(store.HasKey("gunLevel"), fault);
        string keptAs = _folder.File(ProgressStore.FileName + ".unreadable-1");
        Assert.Equal(contents, File.ReadAllText(keptAs));
        // One damaged file gives one error, which names both the dropped key and the path of the
        // copy, so the value can be recovered by hand.
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("\"gunLevel\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(keptAs, error.Message, StringComparison.Ordinal);

        // The good keys are back in the store file at once, so a kill now loses nothing more.
        ProgressStore reopened = ProgressStore.Open(_folder.Path, new RecordingLog());
        Assert.Equal((2400, 1, false), (reopened.GetInt("VLM_score", 0), reopened.GetInt("IsFirstTime", 0), reopened.HasKey("gunLevel")));
    }

    [Fact]
    public void A_key_of_invalid_utf8_makes_the_file_unreadable_set_aside_byte_for_byte_and_named()
    {
        // The bytes 0xFF and 0xFE never occur in valid UTF-8. The file is written and compared as
        // bytes because decoding it to text would replace them and hide a changed copy.
        byte[] contents = [.. "{\"score\": 5, \""u8, 0xFF, 0xFE, .. "\": 1}"u8];
        File.WriteAllBytes(StoreFile, contents);

        ProgressStore store = ProgressStore.Open(_folder.Path, _log);

        // Even the well-formed score before the bad key is given up, unlike in the bad value case.
        Assert.False(store.HasKey("score"));
        string keptAs = _folder.File(ProgressStore.FileName + ".unreadable-1");
        Assert.Equal(contents, File.ReadAllBytes(keptAs));
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(StoreFile, error.Message, StringComparison.Ordinal);
        Assert.Contains("unreadable", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_temporary_file_of_a_flush_broken_off_by_a_kill_is_removed_at_the_next_open_and_the_store_file_read()
    {
        File.WriteAllText(StoreFile, "{\"score\": 700}");
        // The partial file would suggest a score of 7; the expected 700 shows that it is discarded
        // and not used for recovery.
        File.WriteAllText(StoreFile + ".tmp", "{\"score\": 7");

        ProgressStore store = ProgressStore.Open(_folder.Path, _log);

        Assert.Equal(700, store.GetInt("score", 0));
        Assert.Equal([ProgressStore.FileName], _folder.FileNames());
    }

    [Fact]
    public void Unsaved_changes_are_a_changed_or_new_value_since_the_last_flush()
    {
        File.WriteAllText(StoreFile, "{\"score\": 700}");
        ProgressStore store = ProgressStore.Open(_folder.Path, _log);
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("score", 700);
        // Setting a key to the value it already has leaves the store unchanged.
        Assert.False(store.HasUnsavedChanges);
        store.SetInt("score", 800);
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        // Zero is what a missing key would read as with a default of 0, yet adding the key still
        // counts, because HasKey tells the two apart.
        store.SetInt("gunLevel", 0);
        Assert.True(store.HasUnsavedChanges);
    }
}
