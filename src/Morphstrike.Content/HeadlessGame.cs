using Morphstrike.Platform.Audio;
using Morphstrike.Platform.Device;
using Morphstrike.Platform.Diagnostics;
using Morphstrike.Platform.Headless;
using Morphstrike.Platform.Services.Ads;
using Morphstrike.Platform.Services.Analytics;
using Morphstrike.Platform.Settings;
using Morphstrike.Platform.Storage;
using Morphstrike.Platform.Web;

namespace Morphstrike.Content;

/// <summary>
/// The whole game headless with in-memory progress, a recording browser, a fixed reachability and a
/// silent audio device, over a temporary data folder: the fixture of game tests and bots.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(
        int framesPerSecond = 60,
        string platform = GameSettings.DesktopPlatform,
        InternetReachability reachability = InternetReachability.LocalNetwork,
        IReadOnlyDictionary<string, string>? settings = null,
        IProgressStore? store = null,
        string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("morphstrike-game-").FullName;
        Log = new RecordingLog();
        Sim = new Simulation(framesPerSecond, log: Log);
        var commandLine = new Dictionary<string, string>(settings ?? new Dictionary<string, string>())
        {
            [SettingNames.DataFolder] = DataFolder,
            [SettingNames.Platform] = platform,
        };
        var defaultPack = new Uri(Path.Combine(DataFolder, "packs", "main")).AbsoluteUri;
        var resolved = GameSettings.Resolve(commandLine, DataFolder, defaultPack, Log);
        Store = store ?? new MemoryProgressStore();
        Reachability = new FixedReachability(reachability);
        Browser = new RecordingBrowserLauncher();
        DeviceSettingParser.TryParsePlatform(platform, out var identity);
        var paths = new DataPaths(DataFolder);
        paths.EnsureCreated();
        Web = new WebAccess(Log);
        Services = new GameServices
        {
            Settings = resolved,
            Store = Store,
            Device = new DeviceServices(identity, paths, Reachability, new BrowserOpener(Browser, Log)),
            Web = Web,
            Analytics = new FileAnalyticsService(DataFolder, Log),
            Assets = BuiltInContent.Assets(),
            Registry = GameServices.DefaultRegistry(),
        };
        Audio = new SilentAudioDevice();
        Ads = Services.Install(Sim.Runtime, Audio);
    }

    public Simulation Sim { get; }

    public Platform.Scenes.Runtime Runtime => Sim.Runtime;

    public RecordingLog Log { get; }

    public string DataFolder { get; }

    public IProgressStore Store { get; }

    public FixedReachability Reachability { get; }

    public RecordingBrowserLauncher Browser { get; }

    public SilentAudioDevice Audio { get; }

    public AdStandIn Ads { get; }

    public WebAccess Web { get; }

    public GameServices Services { get; }

    public void Dispose()
    {
        Web.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
