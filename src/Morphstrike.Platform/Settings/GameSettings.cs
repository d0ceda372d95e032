using System.Globalization;
using System.Text.Json;
using Morphstrike.Platform.Diagnostics;

namespace Morphstrike.Platform.Settings;

/// <summary>
/// Every setting of the app in one place: a value given on the command line wins over settings.json in
/// the data folder, which wins over the built-in default. The file is the player's to edit, so a mistake
/// in it is logged and skipped; a mistake on the command line stops the app with a
/// <see cref="SettingsException"/>, because there the player asked for that exact value.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public const string DesktopPlatform = "desktop";
    public const string AndroidPlatform = "android";
    public const string IPhonePlatform = "iphone";

    private const int MaxWindowSize = 16384;

    private static readonly Definition[] Definitions =
    [
        new(SettingNames.DataFolder, Kind.Folder, null),
        new(SettingNames.PackUrl, Kind.PackAddress, null),
        new(SettingNames.MainPackHash, Kind.PackHash, null),
        new(SettingNames.Platform, Kind.Platform, DesktopPlatform),
        new(SettingNames.WindowWidth, Kind.WindowSize, "1280"),
        new(SettingNames.WindowHeight, Kind.WindowSize, "720"),
        new(SettingNames.Fullscreen, Kind.Switch, "false"),
        new(SettingNames.Volume, Kind.Volume, "1"),
        new(SettingNames.Mute, Kind.Switch, "false"),
        new(SettingNames.PrivacyPolicyUrl, Kind.PageAddress, "https://morphstrike.example/privacy"),
        new(SettingNames.TermsUrl, Kind.PageAddress, "https://morphstrike.example/terms"),
        new(SettingNames.MoreGamesUrl, Kind.PageAddress, "https://morphstrike.example/apps"),
        new(SettingNames.RateUsUrlVLM, Kind.PageAddress, "https://morphstrike.example/apps/velmora"),
        new(SettingNames.RateUsUrlQRX, Kind.PageAddress, "https://morphstrike.example/apps/quorixan"),
        new(SettingNames.ResetProgress, Kind.Switch, "false"),
    ];

    private static readonly Dictionary<string, Definition> ByName =
        Definitions.ToDictionary(d => d.Name, StringComparer.Ordinal);

    private readonly Dictionary<string, string> _values;

    private GameSettings(Dictionary<string, string> values)
    {
        _values = values;
        DataFolder = values[SettingNames.DataFolder];
        PackUrl = values[SettingNames.PackUrl];
        MainPackHash = values[SettingNames.MainPackHash];
        Platform = values[SettingNames.Platform];
        WindowWidth = int.Parse(values[SettingNames.WindowWidth], CultureInfo.InvariantCulture);
        WindowHeight = int.Parse(values[SettingNames.WindowHeight], CultureInfo.InvariantCulture);
        Fullscreen = bool.Parse(values[SettingNames.Fullscreen]);
        Volume = float.Parse(values[SettingNames.Volume], CultureInfo.InvariantCulture);
        Mute = bool.Parse(values[SettingNames.Mute]);
        PrivacyPolicyUrl = values[SettingNames.PrivacyPolicyUrl];
        TermsUrl = values[SettingNames.TermsUrl];
        MoreGamesUrl = values[SettingNames.MoreGamesUrl];
        RateUsUrlVLM = values[SettingNames.RateUsUrlVLM];
        RateUsUrlQRX = values[SettingNames.RateUsUrlQRX];
        ResetProgress = bool.Parse(values[SettingNames.ResetProgress]);
    }

    private enum Kind
    {
        Folder,
        PackAddress,
        PackHash,
        PageAddress,
        Platform,
        WindowSize,
        Switch,
        Volume,
    }

    /// <summary>Every setting name, in the order of the settings table.</summary>
    public static IReadOnlyList<string> Names { get; } = Definitions.Select(d => d.Name).ToArray();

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

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; }

    public bool Mute { get; }

    public string PrivacyPolicyUrl { get; }

    public string TermsUrl { get; }

    /// <summary>The maker's store page that lists its apps.</summary>
    public string MoreGamesUrl { get; }

    /// <summary>Store page of the VLM variant's app.</summary>
    public string RateUsUrlVLM { get; }

    /// <summary>Store page of the QRX variant's app; the hub menu's rate-us opens this page too.</summary>
    public string RateUsUrlQRX { get; }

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
    /// Builds the settings from the command line (setting names to text, as parsed by the app), the
    /// settings file in the data folder and the defaults. The data folder itself is taken only from the
    /// command line or the default, since it decides where the settings file is.
    /// </summary>
    /// <exception cref="SettingsException">A command-line entry names no setting or holds a bad value.</exception>
    public static GameSettings Resolve(
        IReadOnlyDictionary<string, string> commandLine,
        string defaultDataFolder,
        string defaultPackUrl,
        ILog log,
        string defaultPackHash = "")
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        ArgumentException.ThrowIfNullOrWhiteSpace(defaultDataFolder);
        ArgumentNullException.ThrowIfNull(defaultPackUrl);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(defaultPackHash);

        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string name, string text) in commandLine)
        {
            if (!ByName.TryGetValue(name, out Definition? definition))
            {
                throw new SettingsException(name, $"Unknown setting \"{name}\" on the command line. Known settings: {string.Join(", ", Names)}");
            }

            given[name] = Normalize(definition, text, out string? problem)
                ?? throw new SettingsException(name, $"Bad value \"{text}\" for setting \"{name}\" on the command line: {problem}");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Definition definition in Definitions)
        {
            values[definition.Name] = definition.Default ?? string.Empty;
        }

        values[SettingNames.DataFolder] = given.GetValueOrDefault(SettingNames.DataFolder) ?? Path.GetFullPath(defaultDataFolder);
        values[SettingNames.PackUrl] = defaultPackUrl;
        values[SettingNames.MainPackHash] = defaultPackHash;

        ReadFile(Path.Combine(values[SettingNames.DataFolder], FileName), values, log);

        foreach ((string name, string value) in given)
        {
            values[name] = value;
            log.Info($"Setting {name} = {value} (command line)");
        }

        return new GameSettings(values);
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

    private static void ReadFile(string path, Dictionary<string, string> values, ILog log)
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
                string name = entry.Name;
                if (!ByName.TryGetValue(name, out Definition? definition))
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
                    JsonValueKind.String => entry.Value.GetString(),
                    JsonValueKind.Number => entry.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };

                string? problem = "expected text, a number or true/false";
                string? value = text is null ? null : Normalize(definition, text, out problem);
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

    /// <summary>The value in its one canonical text form, or null with the reason when it is not acceptable.</summary>
    private static string? Normalize(Definition definition, string text, out string? problem)
    {
        problem = null;
        switch (definition.Kind)
        {
            case Kind.Folder:
                if (!string.IsNullOrWhiteSpace(text))
                {
                    try
                    {
                        return Path.GetFullPath(text);
                    }
                    catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        problem = ex.Message;
                        return null;
                    }
                }

                problem = "expected a folder path";
                return null;

            case Kind.PackAddress:
                problem = "expected an absolute http, https or file address";
                return IsAddress(text, allowFile: true) ? text : null;

            case Kind.PackHash:
                string hash = text.Trim().ToLowerInvariant();
                problem = "expected 64 hex digits, or nothing to accept any pack";
                return hash.Length == 0 || (hash.Length == 64 && hash.All(Uri.IsHexDigit)) ? hash : null;

            case Kind.PageAddress:
                problem = "expected an absolute http or https address";
                return IsAddress(text, allowFile: false) ? text : null;

            case Kind.Platform:
                string platform = text.Trim().ToLowerInvariant();
                problem = $"expected {DesktopPlatform}, {AndroidPlatform} or {IPhonePlatform}";
                return platform is DesktopPlatform or AndroidPlatform or IPhonePlatform ? platform : null;

            case Kind.WindowSize:
                problem = $"expected a whole number of pixels from 1 to {MaxWindowSize.ToString(CultureInfo.InvariantCulture)}";
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) && size is >= 1 and <= MaxWindowSize
                    ? size.ToString(CultureInfo.InvariantCulture)
                    : null;

            case Kind.Switch:
                problem = "expected true or false";
                return text.Trim().ToLowerInvariant() switch
                {
                    "true" or "1" => "true",
                    "false" or "0" => "false",
                    _ => null,
                };

            case Kind.Volume:
                problem = "expected a number from 0 to 1";
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double volume) && volume is >= 0 and <= 1
                    ? volume.ToString("R", CultureInfo.InvariantCulture)
                    : null;

            default:
                throw new InvalidOperationException($"setting kind {definition.Kind} has no rule");
        }
    }

    // The scheme must be written out: on Unix a bare "/path" also parses as an absolute file address.
    private static bool IsAddress(string text, bool allowFile) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? address)
        && text.StartsWith(address.Scheme + ":", StringComparison.OrdinalIgnoreCase)
        && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps || (allowFile && address.Scheme == Uri.UriSchemeFile));

    private sealed record Definition(string Name, Kind Kind, string? Default);
}
