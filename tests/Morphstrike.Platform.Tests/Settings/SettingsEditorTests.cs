/*
 * Checks that a setting changed through SettingsEditor reaches the settings file and is picked up
 * by a later resolve, and that a refused change leaves no trace. The tests share one pattern:
 * resolve settings from a temporary folder, hand them to an editor, call Set, then look at the
 * file or resolve again. Folder and log are shared between the resolver and the editor, so a
 * second Resolve stands in for a restart that sees only what was saved.
 */
using System.Text.Json;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Tests.Storage;

namespace Morphstrike.Platform.Tests.Settings;

public sealed class SettingsEditorTests : IDisposable
{
    private const string PackUrl = "file:///opt/morphstrike/packs/world.bundle";

    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_change_is_saved_and_read_back_at_the_next_start_while_the_command_line_still_wins()
    {
        var editor = new SettingsEditor(SettingsRegistry.Engine(), Resolve(new Dictionary<string, string>()), _log);
        // Text is normalised on the way in: "0.40" reads back as "0.4" below, and "1" is accepted
        // as true for a switch.
        Assert.True(editor.Set(SettingNames.Volume, "0.40"));
        Assert.True(editor.Set(SettingNames.Fullscreen, "1"));

        Assert.Equal("0.4", editor.Get(SettingNames.Volume));
        var next = Resolve(new Dictionary<string, string>());
        Assert.Equal((0.4f, true), (next.Volume, next.Fullscreen));

        // The saved volume is 0.4, so 0.9 can only come from the command line; fullscreen, not
        // given there, still comes from the file.
        var overridden = Resolve(new Dictionary<string, string> { [SettingNames.Volume] = "0.9" });
        Assert.Equal((0.9f, true), (overridden.Volume, overridden.Fullscreen));
    }

    [Fact]
    public void Saving_keeps_every_other_entry_of_the_file_and_leaves_no_temporary_file()
    {
        File.WriteAllText(_folder.File(GameSettings.FileName), """
            { "windowWidth": 1600, "someOtherBuildsSetting": { "kept": [1, 2] }, "mute": true }
            """);
        var editor = new SettingsEditor(SettingsRegistry.Engine(), Resolve(new Dictionary<string, string>()), _log);

        Assert.True(editor.Set(SettingNames.Volume, "0.5"));

        using var saved = JsonDocument.Parse(File.ReadAllText(_folder.File(GameSettings.FileName)));
        var root = saved.RootElement;
        // The changed value is written as a JSON string, while the untouched entries keep their
        // number, boolean and nested object forms.
        Assert.Equal("0.5", root.GetProperty("volume").GetString());
        Assert.Equal(1600, root.GetProperty("windowWidth").GetInt32());
        Assert.True(root.GetProperty("mute").GetBoolean());
        Assert.Equal(2, root.GetProperty("someOtherBuildsSetting").GetProperty("kept").GetArrayLength());
        Assert.Equal(new[] { GameSettings.FileName }, _folder.FileNames());
    }

    [Theory]
    [InlineData(SettingNames.Volume, "1.5")]
    [InlineData("noSuchSetting", "1")]
    [InlineData(SettingNames.DataFolder, "/elsewhere")]
    public void A_refused_change_changes_nothing_and_writes_nothing(string name, string value)
    {
        var editor = new SettingsEditor(SettingsRegistry.Engine(), Resolve(new Dictionary<string, string>()), _log);
        var changed = new List<string>();
        editor.Changed += (n, _) => changed.Add(n);

        // The valid mute change shares the call with the refused one, so a Set that applied
        // entries one at a time would show up as a changed mute, an event or a file.
        Assert.False(editor.Set(new Dictionary<string, string> { [SettingNames.Mute] = "true", [name] = value }));

        Assert.Equal("false", editor.Get(SettingNames.Mute));
        Assert.Empty(changed);
        Assert.False(File.Exists(_folder.File(GameSettings.FileName)));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_not_a_settings_object_is_kept_aside_and_written_afresh()
    {
        // The text is cut off and would be an array even if complete, so there are no entries to
        // merge the new value into.
        File.WriteAllText(_folder.File(GameSettings.FileName), "[1, 2");
        var editor = new SettingsEditor(SettingsRegistry.Engine(), Resolve(new Dictionary<string, string>()), _log);

        Assert.True(editor.Set(SettingNames.Mute, "true"));

        Assert.Equal("[1, 2", File.ReadAllText(_folder.File(GameSettings.FileName + ".bad")));
        Assert.True(Resolve(new Dictionary<string, string>()).Mute);
    }

    /// <summary>
    /// Reads the settings file anew on each call, with the given command line laid over it.
    /// </summary>
    private GameSettings Resolve(IReadOnlyDictionary<string, string> commandLine) =>
        GameSettings.Resolve(SettingsRegistry.Engine(), commandLine, _folder.Path, PackUrl, _log);
}
