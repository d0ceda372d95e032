/*
 * Tests how settings are put together from defaults, a JSON file in the data folder and the
 * command line, where the command line wins. Resolve runs this with the engine's settings plus one
 * added page address, a temporary folder and a recording log, and a test that needs a file must
 * write it first. The two sources fail differently: a bad entry in the file is logged as an error
 * and skipped, while a bad value on the command line throws. Other tests cover the text form in
 * which values are kept, the registry's own checks and the choice of the default data folder.
 */
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Tests.Storage;

namespace Morphstrike.Platform.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// The caller passes this in as the default of the pack address. A file address is accepted
    /// here, while the rule for page addresses refuses one.
    /// </summary>
    private const string PackUrl = "file:///opt/morphstrike/packs/world.bundle";

    // A setting of the app's own on top of the engine's, so every case below also covers an added setting.
    private const string StorePage = "storePage";
    private const string StorePageDefault = "https://stores.example/app";

    private static readonly Dictionary<string, string> NoCommandLine = new();

    /// <summary>
    /// The folder starts without a settings file, so a test that writes none sees the defaults.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Without_file_or_command_line_every_setting_has_its_default()
    {
        GameSettings settings = Resolve(NoCommandLine);

        Assert.Equal(_folder.Path, settings.DataFolder);
        Assert.Equal(PackUrl, settings.PackUrl);
        Assert.Equal("desktop", settings.Platform);
        Assert.Equal(1280, settings.WindowWidth);
        Assert.Equal(720, settings.WindowHeight);
        Assert.False(settings.Fullscreen);
        Assert.Equal("auto", settings.AntiAliasing);
        Assert.Equal(1f, settings.Volume);
        Assert.False(settings.Mute);
        Assert.Equal("https://morphstrike.example/privacy", settings.PrivacyPolicyUrl);
        Assert.Equal("https://morphstrike.example/terms", settings.TermsUrl);
        Assert.Equal("https://morphstrike.example/apps", settings.MoreGamesUrl);
        Assert.Equal(StorePageDefault, settings.Get(StorePage));
        Assert.False(settings.ResetProgress);
        Assert.Equal("", settings.MainPackHash);
        // A missing settings file is an ordinary case, so nothing at all may be logged, not even a
        // notice.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_expected_main_pack_hash_comes_from_the_build_unless_a_setting_replaces_it()
    {
        // Both values are 64 hexadecimal digits, a form that the rule for this setting accepts.
        // Shorter texts such as abc123 are refused further down.
        string built = new('a', 64);
        string given = new('b', 64);

        // The last argument is the hash known to the build. It acts as the default, so a value
        // from the command line replaces it.
        Assert.Equal(built, GameSettings.Resolve(Registry(), NoCommandLine, _folder.Path, PackUrl, _log, built).MainPackHash);
        Assert.Equal(given, GameSettings.Resolve(Registry(), new Dictionary<string, string> { ["mainPackHash"] = given }, _folder.Path, PackUrl, _log, built).Get("mainPackHash"));
    }

    [Fact]
    public void Get_returns_each_setting_by_name_and_null_for_other_names()
    {
        GameSettings settings = Resolve(NoCommandLine);

        // The name that users write is dlcUrl, although the property is called PackUrl. A
        // different text here would make existing settings files and command lines fail as
        // unknown.
        Assert.Equal("dlcUrl", SettingNames.PackUrl);
        Assert.Equal(PackUrl, settings.Get("dlcUrl"));
        Assert.Equal("https://morphstrike.example/privacy", settings.Get("privacyPolicyUrl"));
        // Get returns the stored text for numbers and switches too, so 1280 comes back as "1280"
        // and false as "false".
        Assert.Equal("1280", settings.Get("windowWidth"));
        Assert.Equal("false", settings.Get("mute"));
        Assert.All(settings.Names, name => Assert.NotNull(settings.Get(name)));
        // Names are case-sensitive: a capital P is enough to make the name unknown, and an unknown
        // name gives null instead of an exception.
        Assert.Null(settings.Get("PrivacyPolicyUrl"));
        Assert.Null(settings.Get("PrivacyPolicyLink"));
    }

    [Fact]
    public void Command_line_wins_over_the_file_which_wins_over_the_defaults()
    {
        // The values are spread so that each level shows: volume and the privacy address are in
        // both sources, platform, width and fullscreen only in the file, and the height in
        // neither, so it keeps 720.
        WriteSettingsFile("""
            {
              "volume": 0.5,
              "platform": "android",
              "windowWidth": 1600,
              "fullscreen": true,
              "privacyPolicyUrl": "https://file.example/privacy"
            }
            """);

        GameSettings settings = Resolve(new Dictionary<string, string>
        {
            ["volume"] = "0.25",
            ["privacyPolicyUrl"] = "https://cli.example/privacy",
        });

        Assert.Equal(0.25f, settings.Volume);
        Assert.Equal("https://cli.example/privacy", settings.PrivacyPolicyUrl);
        Assert.Equal("https://cli.example/privacy", settings.Get("privacyPolicyUrl"));
        Assert.Equal("android", settings.Platform);
        Assert.Equal(1600, settings.WindowWidth);
        Assert.True(settings.Fullscreen);
        Assert.Equal(720, settings.WindowHeight);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    // What settings.json and the command line give for the added setting, then what it resolves to.
    [Theory]
    [InlineData(null, null, StorePageDefault)]
    [InlineData("https://file.example/app", null, "https://file.example/app")]
    [InlineData(null, "https://cli.example/app", "https://cli.example/app")]
    [InlineData("https://file.example/app", "https://cli.example/app", "https://cli.example/app")]
    public void An_added_setting_takes_the_command_line_then_the_file_then_its_default(string? inFile, string? onCommandLine, string expected)
    {
        // Null means that the source does not mention the setting at all. An empty text would be a
        // given value, which the rule for page addresses refuses.
        if (inFile is not null)
        {
            // With two dollar signs, single braces are literal JSON and double braces insert a
            // value. The value goes in unescaped, so a row must not contain quotes or backslashes.
            WriteSettingsFile($$"""{ "{{StorePage}}": "{{inFile}}" }""");
        }

        var commandLine = onCommandLine is null ? NoCommandLine : new Dictionary<string, string> { [StorePage] = onCommandLine };

        GameSettings settings = Resolve(commandLine);

        Assert.Equal(expected, settings.Get(StorePage));
        Assert.Contains(StorePage, settings.Names);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_setting_nobody_added_is_unknown_in_the_file_and_on_the_command_line()
    {
        WriteSettingsFile($$"""{ "{{StorePage}}": "https://file.example/app" }""");

        // The engine's registry is used without the added setting. From the file the unknown name
        // is only logged, while from the command line it throws.
        GameSettings settings = GameSettings.Resolve(SettingsRegistry.Engine(), NoCommandLine, _folder.Path, PackUrl, _log);
        // This call gets a log of its own, because the file is still there and a second error in
        // the shared log would break the check for a single one below.
        var problem = Assert.Throws<SettingsException>(() => GameSettings.Resolve(
            SettingsRegistry.Engine(), new Dictionary<string, string> { [StorePage] = "https://cli.example/app" }, _folder.Path, PackUrl, new RecordingLog()));

        Assert.Null(settings.Get(StorePage));
        Assert.DoesNotContain(StorePage, settings.Names);
        Assert.Contains($"unknown setting \"{StorePage}\"", Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);
        Assert.Equal(StorePage, problem.SettingName);
    }

    /// <summary>
    /// The padded address shows that a default must already be in a form its rule accepts. The
    /// blank name is refused although it comes with no default at all.
    /// </summary>
    public static TheoryData<string, string?> BadAdditions => new()
    {
        { "volume", "1" },                    // the engine's own name
        { StorePage, StorePageDefault },     // added twice
        { "helpPage", "file:///tmp/help" },  // a default its own rule refuses
        { "helpPage", "  https://x.example" },
        { " ", null },
    };

    [Theory]
    [MemberData(nameof(BadAdditions))]
    public void A_registry_refuses_a_taken_name_and_a_default_that_breaks_its_rule(string name, string? defaultValue)
    {
        SettingsRegistry registry = Registry();
        // The count is compared afterwards to show that a refused setting leaves nothing behind in
        // the registry.
        int before = registry.Names.Count;

        // ThrowsAny also accepts types derived from ArgumentException, so a more specific
        // exception passes as well.
        Assert.ThrowsAny<ArgumentException>(() => registry.Add(name, SettingRules.PageAddress, defaultValue));
        Assert.Equal(before, registry.Names.Count);
    }

    [Fact]
    public void Settings_are_resolved_only_over_the_engines_own_settings()
    {
        // This registry knows only the app's setting and lacks the engine's. That is a mistake in
        // the calling code, so it gives an ArgumentException and not the SettingsException used
        // for bad user input.
        var bare = new SettingsRegistry().Add(StorePage, SettingRules.PageAddress, StorePageDefault);

        var problem = Assert.Throws<ArgumentException>(() => GameSettings.Resolve(bare, NoCommandLine, _folder.Path, PackUrl, _log));

        Assert.Contains("dataFolder", problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Different spellings of a value end in one text, so readers of a setting need not handle them
    /// again. Spaces and letter case are evened out, 1 and 0 become the words of the setting (true
    /// and false, or on and off), a percent sign is dropped, and ".5" becomes "0.5".
    /// </summary>
    [Theory]
    [InlineData("volume", ".5", "0.5")]
    [InlineData("volume", "1e-1", "0.1")]
    [InlineData("volume", "0", "0")]
    [InlineData("fullscreen", "1", "true")]
    [InlineData("mute", "TRUE", "true")]
    [InlineData("antiAliasing", " OFF ", "off")]
    [InlineData("antiAliasing", "true", "on")]
    [InlineData("antiAliasing", "0", "off")]
    [InlineData("antiAliasing", "Auto", "auto")]
    [InlineData("renderScale", "AUTO", "auto")]
    [InlineData("renderScale", "75%", "75")]
    [InlineData("renderScale", " 50 % ", "50")]
    [InlineData("renderScale", "100", "100")]
    [InlineData("resetProgress", "0", "false")]
    [InlineData("platform", "iPhone", "iphone")]
    [InlineData("windowHeight", " 1080 ", "1080")]
    [InlineData("mainPackHash", "ABCDEF0123456789abcdef0123456789ABCDEF0123456789abcdef0123456789", "abcdef0123456789abcdef0123456789abcdef0123456789abcdef0123456789")]
    [InlineData("mainPackHash", "", "")]
    public void Values_are_kept_in_one_text_form(string name, string given, string expected)
    {
        GameSettings settings = Resolve(new Dictionary<string, string> { [name] = given });

        Assert.Equal(expected, settings.Get(name));
    }

    /// <summary>
    /// The second column is raw JSON, so a text value carries its own escaped quotes while 0, null
    /// and 720.5 stand bare. Some rows are less obvious: "0,5" has a decimal comma, Volume differs
    /// from a known name only in case, and dataFolder is refused because the file is itself looked
    /// up in that folder. The last two hold half of a surrogate pair, which is valid JSON syntax
    /// but cannot be turned into text.
    /// </summary>
    public static TheoryData<string, string> BadFileEntries => new()
    {
        { "volume", "\"abc\"" },
        { "volume", "1.5" },
        { "volume", "\"0,5\"" },
        { "platform", "\"xbox\"" },
        { "windowWidth", "0" },
        { "windowWidth", "\"wide\"" },
        { "windowHeight", "720.5" },
        { "fullscreen", "\"maybe\"" },
        { "antiAliasing", "\"8x\"" },
        { "renderScale", "\"60\"" },
        { "renderScale", "0.5" },
        { "renderScale", "\"200%\"" },
        { "mute", "null" },
        { "resetProgress", "[true]" },
        { "privacyPolicyUrl", "\"javascript:alert(1)\"" },
        { "termsUrl", "\"/etc/passwd\"" },
        { "moreGamesUrl", "\"file:///etc/passwd\"" },
        { "dlcUrl", "\"ftp://packs.example/world.bundle\"" },
        { "mainPackHash", "\"abc123\"" },
        { "mainPackHash", "\"zz\"" },
        { StorePage, "\"\"" },
        { StorePage, "\"file:///tmp/page.html\"" },
        { "dataFolder", "\"/somewhere/else\"" },
        { "noSuchSetting", "1" },
        { "Volume", "0.5" },
        { "platform", "\"\\ud800\"" },
        { "privacyPolicyUrl", "\"https://a.example/\\udc00\"" },
    };

    [Theory]
    [MemberData(nameof(BadFileEntries))]
    public void A_bad_entry_in_the_file_is_logged_and_skipped_while_the_good_ones_apply(string name, string json)
    {
        // The bad entry stands between two good ones, so both what comes before it and what comes
        // after it must still apply. In the row for mute the name occurs twice, and the later null
        // must not undo the earlier true.
        WriteSettingsFile($$"""{ "mute": true, "{{name}}": {{json}}, "windowHeight": 900 }""");

        GameSettings settings = Resolve(NoCommandLine);
        // The defaults are taken from a folder without a settings file and with a separate log, so
        // this call cannot add to the errors counted below.
        GameSettings defaults = GameSettings.Resolve(Registry(), NoCommandLine, Path.Combine(_folder.Path, "elsewhere"), PackUrl, new RecordingLog());

        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"\"{name}\"", error.Message, StringComparison.Ordinal);
        Assert.True(settings.Mute);
        Assert.Equal(900, settings.WindowHeight);

        // Mute and windowHeight come from the file and the data folders differ on purpose, so
        // these three are left out. Everything else must equal its default, including the setting
        // with the bad entry.
        foreach (string setting in settings.Names.Where(n => n is not "mute" and not "windowHeight" and not "dataFolder"))
        {
            Assert.Equal(defaults.Get(setting), settings.Get(setting));
        }

        Assert.Equal(_folder.Path, settings.DataFolder);
    }

    /// <summary>
    /// The doubled backslash puts the JSON escape itself into the file. It names half of a
    /// surrogate pair, so the file parses as JSON but the name cannot be read as text.
    /// </summary>
    [Theory]
    [InlineData("\\ud800")]
    [InlineData("mu\\udbfft")]
    public void An_entry_whose_name_is_not_readable_text_is_logged_and_skipped_while_the_good_ones_apply(string escapedName)
    {
        WriteSettingsFile($$"""{ "mute": true, "{{escapedName}}": 1, "windowHeight": 900 }""");

        GameSettings settings = Resolve(NoCommandLine);

        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        // The message cannot quote a name that is not readable, so it has to point to the file
        // instead.
        Assert.Contains(GameSettings.FileName, error.Message, StringComparison.Ordinal);
        Assert.Contains("not readable text", error.Message, StringComparison.Ordinal);
        Assert.True(settings.Mute);
        Assert.Equal(900, settings.WindowHeight);
    }

    /// <summary>
    /// The rows are text that is no JSON, valid JSON of the wrong kind, and an object without its
    /// closing brace. In the last one the volume comes before the break and still must not apply,
    /// so a broken file counts as a whole.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"volume\", 0.5]")]
    [InlineData("{ \"volume\": 0.5 ")]
    public void A_settings_file_that_is_not_a_json_object_is_logged_and_ignored(string contents)
    {
        WriteSettingsFile(contents);

        GameSettings settings = Resolve(NoCommandLine);

        Assert.Equal(1f, settings.Volume);
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(GameSettings.FileName, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_may_carry_comments_and_trailing_commas()
    {
        // Strict JSON allows neither the comment nor the comma after the last entry, so the reader
        // must be told to accept both.
        WriteSettingsFile("""
            {
              // quieter while testing
              "volume": 0.2,
            }
            """);

        Assert.Equal(0.2f, Resolve(NoCommandLine).Volume);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_settings_file_saved_with_a_byte_order_mark_is_read()
    {
        // This encoding writes three marker bytes ahead of the opening brace, as some editors do.
        // A JSON reader that is handed the raw bytes may refuse them.
        File.WriteAllText(_folder.File(GameSettings.FileName), "{ \"mute\": true }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.True(Resolve(NoCommandLine).Mute);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The values here are plain text, not JSON. An empty page address is refused although an empty
    /// mainPackHash is accepted, and 99999 shows that the window size has an upper limit as well as
    /// a lower one.
    /// </summary>
    [Theory]
    [InlineData("volume", "abc")]
    [InlineData("volume", "-0.1")]
    [InlineData("platform", "xbox")]
    [InlineData("windowHeight", "-5")]
    [InlineData("windowWidth", "99999")]
    [InlineData("mute", "yes please")]
    [InlineData("dlcUrl", "not an address")]
    [InlineData(StorePage, "file:///tmp/page.html")]
    [InlineData(StorePage, "")]
    [InlineData("dataFolder", " ")]
    [InlineData("noSuchSetting", "1")]
    [InlineData("Volume", "0.5")]
    public void A_bad_command_line_setting_stops_with_a_message_naming_it(string name, string value)
    {
        var problem = Assert.Throws<SettingsException>(() => Resolve(new Dictionary<string, string> { [name] = value }));

        // The exception carries the name separately, so a caller can tell which setting is at
        // fault without taking the message apart.
        Assert.Equal(name, problem.SettingName);
        Assert.Contains($"\"{name}\"", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_file_is_read_from_the_data_folder_given_on_the_command_line()
    {
        string other = Path.Combine(_folder.Path, "other");
        Directory.CreateDirectory(other);
        // Both folders hold a settings file with a different platform, so the result tells which
        // one was read. The folder must therefore be settled from the command line before the file
        // is opened.
        File.WriteAllText(Path.Combine(other, GameSettings.FileName), """{ "platform": "iphone" }""");
        WriteSettingsFile("""{ "platform": "android" }""");

        GameSettings settings = Resolve(new Dictionary<string, string> { ["dataFolder"] = other });

        Assert.Equal(other, settings.DataFolder);
        Assert.Equal("iphone", settings.Platform);
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute()
    {
        // A relative folder is taken from the process's current directory. Making it absolute at
        // once keeps it pointing to the same place if that directory changes later.
        GameSettings settings = Resolve(new Dictionary<string, string> { ["dataFolder"] = "saves" });

        Assert.Equal(Path.GetFullPath("saves"), settings.DataFolder);
        Assert.True(Path.IsPathFullyQualified(settings.DataFolder));
    }

    /// <summary>
    /// XDG_DATA_HOME counts only if it is an absolute path. When it is missing, empty or relative,
    /// .local/share under the home folder is used, and the game's own folder name is added in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/player", "/xdg/data/Morphstrike")]
    [InlineData(null, "/home/player", "/home/player/.local/share/Morphstrike")]
    [InlineData("", "/home/player", "/home/player/.local/share/Morphstrike")]
    [InlineData("relative/data", "/home/player", "/home/player/.local/share/Morphstrike")]
    public void The_default_data_folder_follows_the_xdg_rules(string? xdgDataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        // The environment and the choice of system are handed in, so the test does not depend on
        // the real variables. A name that is not in the dictionary gives null, like a variable
        // that is not set.
        string folder = GameSettings.DefaultDataFolder(name => environment.GetValueOrDefault(name), windows: false);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void On_windows_the_default_data_folder_is_under_local_app_data()
    {
        // XDG_DATA_HOME is set as well, to show that it has no say on Windows.
        var environment = new Dictionary<string, string?> { ["LOCALAPPDATA"] = "/local-app-data", ["XDG_DATA_HOME"] = "/xdg" };

        string folder = GameSettings.DefaultDataFolder(name => environment.GetValueOrDefault(name), windows: true);

        // The expected path is combined at run time, because the separator depends on the system
        // that runs the test.
        Assert.Equal(Path.Combine("/local-app-data", "Morphstrike"), folder);
    }

    /// <summary>
    /// Each call builds a fresh registry. A shared one would refuse the added name the second time,
    /// and some tests ask for two.
    /// </summary>
    private static SettingsRegistry Registry() => SettingsRegistry.Engine().Add(StorePage, SettingRules.PageAddress, StorePageDefault);

    /// <summary>
    /// The temporary folder is passed as the default data folder, so a dataFolder on the command
    /// line still replaces it.
    /// </summary>
    private GameSettings Resolve(IReadOnlyDictionary<string, string> commandLine) =>
        GameSettings.Resolve(Registry(), commandLine, _folder.Path, PackUrl, _log);

    /// <summary>
    /// This writes to the default folder and replaces what is there. It has to run before Resolve,
    /// and a test that chooses another data folder must write that file itself.
    /// </summary>
    private void WriteSettingsFile(string contents) => File.WriteAllText(_folder.File(GameSettings.FileName), contents);
}
