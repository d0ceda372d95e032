using System.Globalization;
using System.Text.Json;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Settings;

/// <summary>
/// The app's settings, resolved once at start from the settings of a <see cref="SettingsRegistry"/>: a
/// value given on the command line wins over settings.json in the data folder, which wins over the
/// registry's default. The engine's own settings have properties here; every setting, the app's own
/// included, is read by name through <see cref="Get"/>. The file is the player's to edit, so a mistake
/// in it is logged and skipped; a mistake on the command line stops the app with a
/// <see cref="SettingsException"/>, because there the player asked for that exact value.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public const string DesktopPlatform = "desktop";
    public const string AndroidPlatform = "android";
    public const string IPhonePlatform = "iphone";

    private static readonly IReadOnlyList<string> EngineNames = SettingsRegistry.Engine().Names;

    private readonly Dictionary<string, string> _values;

    private GameSettings(Dictionary<string, string> values, IReadOnlyList<string> names)
    {
        _values = values;
        Names = names;
        DataFolder = values[SettingNames.DataFolder];
        PackUrl = values[SettingNames.PackUrl];
        MainPackHash = values[SettingNames.MainPackHash];
        Platform = values[SettingNames.Platform];
        WindowWidth = int.Parse(values[SettingNames.WindowWidth], CultureInfo.InvariantCulture);
        WindowHeight = int.Parse(values[SettingNames.WindowHeight], CultureInfo.InvariantCulture);
        Fullscreen = bool.Parse(values[SettingNames.Fullscreen]);
        AntiAliasing = values[SettingNames.AntiAliasing];
        RenderScale = values[SettingNames.RenderScale];
        Volume = float.Parse(values[SettingNames.Volume], CultureInfo.InvariantCulture);
        MusicVolume = float.Parse(values[SettingNames.MusicVolume], CultureInfo.InvariantCulture);
        EffectsVolume = float.Parse(values[SettingNames.EffectsVolume], CultureInfo.InvariantCulture);
        Mute = bool.Parse(values[SettingNames.Mute]);
        PrivacyPolicyUrl = values[SettingNames.PrivacyPolicyUrl];
        TermsUrl = values[SettingNames.TermsUrl];
        MoreGamesUrl = values[SettingNames.MoreGamesUrl];
        ResetProgress = bool.Parse(values[SettingNames.ResetProgress]);
    }

    /// <summary>Every setting name these settings were resolved with, in the order of their registry.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>Full path of the folder for saved progress, settings.json, packs, logs and analytics.</summary>
    public string DataFolder { get; }

    /// <summary>Download address of the main content pack (http, https or file).</summary>
    public string PackUrl { get; }

    /// <summary>
    /// Content hash the main content pack must carry (64 lower-case hex digits), or empty when any pack
    /// will do. The build records the hash of the pack it made, so a pack stored by an older build is
    /// recognised as stale.
    /// </summary>
    public string MainPackHash { get; }

    /// <summary>"desktop", "android" or "iphone": the phone identities switch the advertising features on.</summary>
    public string Platform { get; }

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    public bool Fullscreen { get; }

    /// <summary>"auto", "on" or "off" (<see cref="SettingRules.AntiAliasing"/>).</summary>
    public string AntiAliasing { get; }

    /// <summary>"auto", "100", "75" or "50": how much of the window's resolution the 3D scene is drawn at (<see cref="SettingRules.RenderScale"/>).</summary>
    public string RenderScale { get; }

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; }

    /// <summary>The music bus, 0 to 1, under the master volume.</summary>
    public float MusicVolume { get; }

    /// <summary>The effects bus (every sound but music), 0 to 1, under the master volume.</summary>
    public float EffectsVolume { get; }

    public bool Mute { get; }

    public string PrivacyPolicyUrl { get; }

    public string TermsUrl { get; }

    /// <summary>The maker's store page that lists its apps.</summary>
    public string MoreGamesUrl { get; }

    /// <summary>Start from an empty saved-progress store.</summary>
    public bool ResetProgress { get; }

    /// <summary>
    /// The resolved value of a setting as text (numbers in the invariant culture, switches as "true" or
    /// "false"), or null for a name that is not a setting. Scenes refer to settings by name and are
    /// resolved through this when they load.
    /// </summary>
    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _values.TryGetValue(name, out string? value) ? value : null;
    }

    /// <summary>
    /// Builds the settings of a registry from the command line (setting names to text, as parsed by the
    /// app), the settings file in the data folder and the defaults. The data folder itself is taken only
    /// from the command line or the default, since it decides where the settings file is. The registry
    /// must hold the engine's settings (<see cref="SettingsRegistry.Engine"/>); the app adds its own.
    /// </summary>
    /// <exception cref="SettingsException">A command-line entry names no setting or holds a bad value.</exception>
    public static GameSettings Resolve(
        SettingsRegistry registry,
        IReadOnlyDictionary<string, string> commandLine,
        string defaultDataFolder,
        string defaultPackUrl,
        ILog log,
        string defaultPackHash = "")
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(commandLine);
        ArgumentException.ThrowIfNullOrWhiteSpace(defaultDataFolder);
        ArgumentNullException.ThrowIfNull(defaultPackUrl);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(defaultPackHash);
        if (EngineNames.FirstOrDefault(name => !registry.TryGet(name, out _)) is { } missing)
        {
            throw new ArgumentException($"the registry lacks the engine's setting \"{missing}\"; start it from SettingsRegistry.Engine()", nameof(registry));
        }

        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string name, string text) in commandLine)
        {
            if (!registry.TryGet(name, out SettingDefinition definition))
            {
                throw new SettingsException(name, $"Unknown setting \"{name}\" on the command line. Known settings: {string.Join(", ", registry.Names)}");
            }

            given[name] = definition.Rule(text, out string? problem)
                ?? throw new SettingsException(name, $"Bad value \"{text}\" for setting \"{name}\" on the command line: {problem}");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (SettingDefinition definition in registry.Definitions)
        {
            values[definition.Name] = definition.Default ?? string.Empty;
        }

        values[SettingNames.DataFolder] = given.GetValueOrDefault(SettingNames.DataFolder) ?? Path.GetFullPath(defaultDataFolder);
        values[SettingNames.PackUrl] = defaultPackUrl;
        values[SettingNames.MainPackHash] = defaultPackHash;

        ReadFile(registry, Path.Combine(values[SettingNames.DataFolder], FileName), values, log);

        foreach ((string name, string value) in given)
        {
            values[name] = value;
            log.Info($"Setting {name} = {value} (command line)");
        }

        return new GameSettings(values, registry.Names);
    }

    /// <summary>
    /// Where the app keeps its data when no data folder is given: %LOCALAPPDATA%\Morphstrike on Windows,
    /// elsewhere $XDG_DATA_HOME/Morphstrike or ~/.local/share/Morphstrike.
    /// </summary>
    public static string DefaultDataFolder() =>
        DefaultDataFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    internal static string DefaultDataFolder(Func<string, string?> environment, bool windows)
    {
        const string appFolder = "Morphstrike";
        if (windows)
        {
            string? local = environment("LOCALAPPDATA");
            return Path.Combine(string.IsNullOrEmpty(local) ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) : local, appFolder);
        }

        // The XDG rules ignore a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, appFolder);
        }

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", appFolder);
    }

    private static void ReadFile(SettingsRegistry registry, string path, Dictionary<string, string> values, ILog log)
    {
        if (!File.Exists(path))
        {
            return;
        }

        JsonDocument document;
        try
        {
            // Read as text so that a byte-order mark from an editor is dropped.
            document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings file {path} ignored: {ex.Message}");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Settings file {path} ignored: it does not hold a JSON object");
                return;
            }

            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                if (!TryReadText(() => entry.Name, out string name))
                {
                    log.Error($"Settings file {path}: an entry whose name is not readable text (invalid UTF-8 or a lone surrogate) ignored");
                    continue;
                }

                if (!registry.TryGet(name, out SettingDefinition definition))
                {
                    log.Error($"Settings file {path}: unknown setting \"{name}\" ignored");
                    continue;
                }

                if (name == SettingNames.DataFolder)
                {
                    log.Error($"Settings file {path}: \"{name}\" ignored, the data folder can only be set on the command line");
                    continue;
                }

                string? text = entry.Value.ValueKind switch
                {
                    JsonValueKind.String => TryReadText(() => entry.Value.GetString() ?? string.Empty, out string read) ? read : null,
                    JsonValueKind.Number => entry.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };

                string? problem = "expected text, a number or true/false";
                string? value = text is null ? null : definition.Rule(text, out problem);
                if (value is null)
                {
                    log.Error($"Settings file {path}: bad value {entry.Value.GetRawText()} for setting \"{name}\" ignored: {problem}");
                    continue;
                }

                values[name] = value;
                log.Info($"Setting {name} = {value} (settings file)");
            }
        }
    }

    /// <summary>Reads a name or a text value of the file; JSON escapes can spell text no string may hold.</summary>
    private static bool TryReadText(Func<string> read, out string text)
    {
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }
}
