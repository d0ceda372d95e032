using Morphstrike.Game.Startup;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;

namespace Morphstrike.Content;

/// <summary>
/// What differs between the hosts of the game — the window, the headless runner and the test
/// fixture — when <see cref="GameServices.Compose"/> puts it together. Everything else is the same.
/// </summary>
public sealed record HostProfile
{
    /// <summary>Settings given on the command line (or by a test), by setting name; they win over the settings file.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>The data folder when no setting names one.</summary>
    public required string DefaultDataFolder { get; init; }

    /// <summary>The main pack's address when no setting names one.</summary>
    public required string DefaultPackAddress { get; init; }

    /// <summary>The content hash the build recorded for the main pack; empty accepts any pack.</summary>
    public string BuiltPackHash { get; init; } = string.Empty;

    /// <summary>Where the default addresses of the other packs and the catalogue point, with the hashes the build recorded.</summary>
    public required PackDefaults Packs { get; init; }

    /// <summary>Addresses are recorded instead of opened in the system browser (headless runs and tests).</summary>
    public bool RecordingBrowser { get; init; }

    /// <summary>A reachability that holds until changed; null asks the machine's network interfaces.</summary>
    public InternetReachability? FixedReachability { get; init; }

    /// <summary>Pack loads complete on a fixed frame, so runs repeat exactly (headless runs and tests).</summary>
    public bool DeterministicLoads { get; init; } = true;

    /// <summary>The saved-progress store; null opens the file store in the data folder.</summary>
    public IProgressStore? Store { get; init; }

    /// <summary>
    /// The store also saves on its own schedule (<see cref="ProgressAutoSave"/>), so a kill loses at most
    /// a few seconds. The fixture leaves it off unless asked, so its tests see only the game's own flushes.
    /// </summary>
    public bool AutoSave { get; init; } = true;

    /// <summary>
    /// The executable's profile: the packs the build wrote to <paramref name="contentFolder"/>, the
    /// user's data folder and the file store; headless runs record browser calls and load packs on a
    /// fixed frame.
    /// </summary>
    public static HostProfile ForApp(IReadOnlyDictionary<string, string> commandLine, string contentFolder, bool headless, InternetReachability? reachability)
    {
        var packs = Path.Combine(contentFolder, BuiltInContent.PacksFolder);
        return new HostProfile
        {
            Settings = commandLine,
            DefaultDataFolder = GameSettings.DefaultDataFolder(),
            DefaultPackAddress = new Uri(Path.Combine(packs, BuiltInContent.MainPackFile)).AbsoluteUri,
            BuiltPackHash = BuiltInContent.RecordedHash(packs, BuiltInContent.MainPackFile),
            Packs = new PackDefaults(packs, BuiltInContent.RecordedHash(packs, PackSettings.VelmoraPackFile), BuiltInContent.RecordedHash(packs, PackSettings.QuorixanPackFile)),
            RecordingBrowser = headless,
            FixedReachability = reachability,
            DeterministicLoads = headless,
        };
    }

    /// <summary>
    /// The test fixture's profile: everything inside <paramref name="dataFolder"/>, the packs expected
    /// in its packs folder, a recording browser, a fixed reachability and in-memory progress unless a
    /// store is given, saved only where the game flushes unless <paramref name="autoSave"/>.
    /// </summary>
    public static HostProfile ForFixture(
        string dataFolder,
        string platform,
        InternetReachability reachability,
        IReadOnlyDictionary<string, string>? settings = null,
        IProgressStore? store = null,
        bool autoSave = false)
    {
        var commandLine = new Dictionary<string, string>(settings ?? new Dictionary<string, string>())
        {
            [SettingNames.DataFolder] = dataFolder,
            [SettingNames.Platform] = platform,
        };
        return new HostProfile
        {
            Settings = commandLine,
            DefaultDataFolder = dataFolder,
            DefaultPackAddress = new Uri(Path.Combine(dataFolder, BuiltInContent.PacksFolder, BuiltInContent.MainPackFile)).AbsoluteUri,
            Packs = new PackDefaults(Path.Combine(dataFolder, BuiltInContent.PacksFolder)),
            RecordingBrowser = true,
            FixedReachability = reachability,
            DeterministicLoads = true,
            Store = store ?? new MemoryProgressStore(),
            AutoSave = autoSave,
        };
    }
}
